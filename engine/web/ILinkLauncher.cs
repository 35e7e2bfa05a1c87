namespace Engine.Web;

/// <summary>Hands an already checked http or https address to the machine's browser.</summary>
public interface ILinkLauncher
{
    /// <summary>Opens <paramref name="address"/>; false when that could not be started.</summary>
    bool Launch(Uri address);
}
