using Engine.Assets;
using Engine.Scenes;
using Kestrel.UI;
using Kestrel.UI.MenuSystem;
using Kestrel.UI.PopUpSystem;

namespace Kestrel.Core;

/// <summary>Designer settings of the whole game: links and the debug switch.</summary>
public class GameSettings : DataAsset
{
    public const string DefaultPrivacyLink = "https://tarn.game/privacy";

    public string gameName = "Game Name";
    public string privacyLink = DefaultPrivacyLink;
    public string instagramLink = DefaultPrivacyLink;
    public string facebookLink = DefaultPrivacyLink;
    public bool debugMode = true;
    public Template? gameManagerTemplate;
    public Template<UIManager>? uiManagerTemplate;
    public List<Template<Menu>>? allMenus;
    public List<Template<PopUp>>? allPopups;

    /// <summary>Developer shortcuts such as the restart key work only while this is on; on from program start.</summary>
    public static bool UseDebugMode { get; set; } = true;

    public string GameName => gameName;

    public string PrivacyLink => privacyLink;

    public string InstagramLink => instagramLink;

    public string FacebookLink => facebookLink;

    public bool DebugMode => debugMode;

    public Template? GameManagerTemplate => gameManagerTemplate;

    public Template<UIManager>? UIManagerTemplate => uiManagerTemplate;

    public List<Template<Menu>>? AllMenus => allMenus;

    public List<Template<PopUp>>? AllPopups => allPopups;
}
