using Kestrel.ShopSystem;
using Kestrel.SoundSystem;

namespace Kestrel.Tests.Support;

/// <summary>A shop pop-up that notes every activation with the number of effects played before it.</summary>
public sealed class WatchedShopPopUp : ShopPopUp
{
    public List<(bool Value, int EffectsBefore)> Calls { get; } = new();

    public override void SetActive(bool value)
    {
        Calls.Add((value, SoundManager.Instance?.sfxSource?.Core.ActiveOneShots ?? -1));
        base.SetActive(value);
    }
}
