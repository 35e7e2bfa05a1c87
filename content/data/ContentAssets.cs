using Engine.Mathematics;
using Engine.Rendering;
using Kestrel.ColorSystem;
using Kestrel.Core;
using Kestrel.CurrencySystem;
using Kestrel.SettingsSystem;
using Kestrel.ShopSystem;
using Kestrel.SoundSystem;
using Tarn.Content.Sound;
using Tarn.Core;

namespace Tarn.Content.Data;

/// <summary>
/// The designer's data assets for one run of the game. Assets hold run-time values (amounts, settings, shop
/// states), so each host gets its own set.
/// </summary>
public sealed class ContentAssets
{
    private readonly Func<SoundBank> _sounds;
    private bool _soundsAttached;

    /// <summary>
    /// The sound bank is asked for only when the game scene is first built (<see cref="AttachSounds"/>), so its
    /// synthesis can run in the background while the window opens.
    /// </summary>
    public ContentAssets(Func<SoundBank> sounds)
    {
        _sounds = sounds ?? throw new ArgumentNullException(nameof(sounds));
        Settings = new GameSettings
        {
            Name = "GameSettings",
            gameName = "Tarn",
            privacyLink = "https://tarn.game/privacy",
            instagramLink = "https://tarn.game/privacy",
            facebookLink = "https://tarn.game/privacy",
        };
        SoundEffects = new SettingsValue { Name = "SoundEffects", initValue = true };
        Music = new SettingsValue { Name = "Music", initValue = true };
        Fullscreen = new SettingsValue { Name = "Fullscreen", initValue = false };

        ClickSound = Sfx("Click", SfxType.Click, 0.8f, random: false);
        SwipeSound = Sfx("Swipe", SfxType.Score, 0.7f, random: true, pitchOffset: 0.12f);
        MoneySound = Sfx("Money", SfxType.Money, 0.8f, random: false);
        // The puzzle's and the runner's own sounds play at pitch 1 whatever the last sound left on the shared source:
        // a chime's rise with the match's strength, and the refusal's buzz, must always sound the same.
        SwapBackSound = Sfx("SwapBack", SfxType.Score, 0.8f, random: true, pitchOffset: 0f);
        MatchSounds = new[]
        {
            Sfx("MatchThree", SfxType.Score, 0.8f, random: true, pitchOffset: 0f),
            Sfx("MatchFour", SfxType.Score, 0.8f, random: true, pitchOffset: 0f),
            Sfx("MatchFiveOrMore", SfxType.Score, 0.85f, random: true, pitchOffset: 0f),
            Sfx("MatchTwoLines", SfxType.Score, 0.9f, random: true, pitchOffset: 0f),
        };
        JumpSound = Sfx("Jump", SfxType.Score, 0.55f, random: true, pitchOffset: 0f);
        LandSound = Sfx("Land", SfxType.Score, 0.7f, random: true, pitchOffset: 0f);
        Effects = new[]
        {
            Sfx("StartGame", SfxType.StartGame, 0.8f, random: false),
            Sfx("Win", SfxType.Win, 0.9f, random: false),
            Sfx("Lose", SfxType.Lose, 0.9f, random: false),
            MoneySound,
            Sfx("Score", SfxType.Score, 0.7f, random: true, pitchOffset: 0.1f),
        };

        StarSounds = new[]
        {
            Sfx("Star1", SfxType.Score, 0.8f, random: false),
            Sfx("Star2", SfxType.Score, 0.8f, random: false),
            Sfx("Star3", SfxType.Score, 0.8f, random: false),
        };

        Money = new Currency { Name = "Money", currencyName = "Money", startAmount = 10.0, sfxSound = MoneySound, currencySprite = new Sprite("coin", VectorShape.Coin) };

        Looks = new Shop { Name = "Looks", shopName = "Looks" };
        Looks.items.Add(Look("Sunny", "The runner's own orange", free: true, 0, "#FF8A3D"));
        Looks.items.Add(Look("Ocean", "Deep sea blue", free: false, 100, "#2F80ED"));
        Looks.items.Add(Look("Forest", "Moss and fern", free: false, 250, "#27AE60"));
        Looks.items.Add(Look("Royal", "For the patient", free: false, 500, "#9B51E0"));

        PlayerMaterial = new Material(Palette.Hill, "Player");
        BackgroundMaterial = new Material(Palette.Sky, "Background");
        Themes = new List<ColorData>
        {
            Theme("Morning", "#8FD3FF", "#B5E08F"),
            Theme("Noon", "#7EC8F5", "#9ED67A"),
            Theme("Dusk", "#F7B39A", "#C9B27A"),
            Theme("Mint", "#A8E6CF", "#7CCBA2"),
        };

        Tiles = new TileData[6];
        for (var i = 0; i < 6; i++)
        {
            var type = (TileType)i;
            Tiles[i] = new TileData
            {
                Name = type.ToString(),
                tileType = type,
                color = Palette.TileColor(type),
                sprite = new Sprite(type.ToString(), VectorShape.RoundedRectangle, 0.22f),
            };
        }
    }

    /// <summary>The game's sounds; waits for their synthesis the first time.</summary>
    public SoundBank Sounds => _sounds();

    /// <summary>Gives every sound effect its clip; the first call waits for the synthesis, later ones do nothing.</summary>
    public void AttachSounds()
    {
        if (_soundsAttached)
        {
            return;
        }

        _soundsAttached = true;
        var bank = Sounds;
        ClickSound.clip = bank.Click;
        SwipeSound.clip = bank.Swipe;
        MoneySound.clip = bank.Money;
        SwapBackSound.clip = bank.SwapBack;
        for (var i = 0; i < MatchSounds.Length; i++)
        {
            MatchSounds[i].clip = bank.Matches[i];
        }

        JumpSound.clip = bank.Jump;
        LandSound.clip = bank.Land;
        Effects[0].clip = bank.StartGame;
        Effects[1].clip = bank.Win;
        Effects[2].clip = bank.Lose;
        Effects[4].clip = bank.Score;
        for (var i = 0; i < StarSounds.Length; i++)
        {
            StarSounds[i].clip = bank.Stars[i];
        }
    }

    public GameSettings Settings { get; }

    public SettingsValue SoundEffects { get; }

    public SettingsValue Music { get; }

    /// <summary>The window fills the monitor; the app follows it, and F11 sets it.</summary>
    public SettingsValue Fullscreen { get; }

    public SfxSound ClickSound { get; }

    public SfxSound SwipeSound { get; }

    public SfxSound MoneySound { get; }

    public SfxSound SwapBackSound { get; }

    /// <summary>The chimes of a match, by <see cref="MatchStrength"/>: three, four, five or more, two lines at once.</summary>
    public SfxSound[] MatchSounds { get; }

    public SfxSound JumpSound { get; }

    public SfxSound LandSound { get; }

    public SfxSound[] Effects { get; }

    /// <summary>The blips of a win's stars popping in, first star first.</summary>
    public SfxSound[] StarSounds { get; }

    public Currency Money { get; }

    public Shop Looks { get; }

    public Material PlayerMaterial { get; }

    public Material BackgroundMaterial { get; }

    public List<ColorData> Themes { get; }

    public TileData[] Tiles { get; }

    private static SfxSound Sfx(string name, SfxType type, float volume, bool random, float pitchOffset = 0.25f) =>
        new() { Name = name, type = type, volume = volume, randomPitch = random, pitchOffset = pitchOffset };

    private static CharacterShopItem Look(string name, string description, bool free, double cost, string hex) => new()
    {
        Name = name,
        itemName = name,
        description = description,
        isFree = free,
        cost = cost,
        color = Color.FromHex(hex),
        mainCOlor = Color.FromHex(hex),
    };

    private static ColorData Theme(string name, string background, string player) => new()
    {
        Name = name,
        backgroundColor = Color.FromHex(background),
        playerColor = Color.FromHex(player),
    };
}
