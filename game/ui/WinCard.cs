using System.Collections;
using System.Globalization;
using System.Numerics;
using Engine.Scenes;
using Engine.Time;
using Engine.Tweening;
using Engine.UI;
using Kestrel.SoundSystem;
using Tarn.Core;

namespace Tarn.UI;

/// <summary>
/// The win menu's card: what the win earned. The stars pop in one after another, each with a higher blip, then
/// the experience bar fills from where it was (round to a new level when one was gained). After the last level of
/// the campaign it says so, with the stars of every level together.
/// </summary>
public class WinCard : Component
{
    public const string CompleteTitle = "Level Complete!";
    public const string CampaignTitle = "Campaign complete!";

    // Interface time: the card lives on through a pause.
    private const float FirstStarDelay = 0.4f;
    private const float StarStep = 0.3f;
    private const float StarPop = 0.35f;
    private const float BarFill = 0.6f;
    private const float LevelUpBeat = 0.2f;

    /// <summary>
    /// The card, which grows upwards by <see cref="campaignGrowth"/> at the end of the campaign to hold its line: its
    /// bottom, and the NEXT button on it, stay where they are.
    /// </summary>
    public RectTransform? card;
    public float campaignGrowth;
    public Text? titleText;
    public Text? levelText;
    public Text? scoreText;
    public Text? bestText;

    /// <summary>The earned-star images, first star first; each pops in as its star is given.</summary>
    public List<GameObject> stars = new();

    /// <summary>One blip a star, rising.</summary>
    public List<SfxSound> starSounds = new();
    public Image? xpFill;
    public Text? playerLevelText;
    public Text? xpText;

    /// <summary>Shown after the last level of the campaign only.</summary>
    public GameObject? campaign;
    public Text? campaignStarsText;

    private WinEarnings? _earnings;
    private Routine? _reveal;
    private int _shownLevel = -1;
    private Vector2 _cardRest = new(float.NaN);
    private float _cardHeight;

    /// <summary>Whether the stars and the bar have finished their show.</summary>
    public bool IsRevealed { get; private set; }

    protected override void OnEnable()
    {
        _earnings = WinEarnings.Instance;
        if (_earnings is null)
        {
            return;
        }

        _earnings.OnWinEarned += Show;
        // The card may open before or after the win is paid, as the listeners of the win come in either order.
        if (_earnings.LastWin is { } win)
        {
            Show(win);
        }
    }

    protected override void OnDisable()
    {
        if (_earnings is not null)
        {
            _earnings.OnWinEarned -= Show;
        }

        foreach (var star in stars)
        {
            Tween.Kill(star.Transform);
        }
    }

    private void Show(WinRecord win)
    {
        SetText(titleText, win.CampaignComplete ? CampaignTitle : CompleteTitle);
        SetText(levelText, LevelTitle.Of(win));
        SetText(scoreText, "Score " + win.Score.ToString(CultureInfo.InvariantCulture));
        SetText(bestText, win.IsNewBest ? "New best!" : "Best " + win.Best.ToString(CultureInfo.InvariantCulture));
        SetText(xpText, "+" + win.Xp.ToString(CultureInfo.InvariantCulture) + " XP");
        SetText(campaignStarsText, "★ " + win.TotalStars.ToString(CultureInfo.InvariantCulture) + " / " + win.MaxTotalStars.ToString(CultureInfo.InvariantCulture));
        campaign?.SetActive(win.CampaignComplete);
        if (card is not null)
        {
            if (float.IsNaN(_cardRest.X))
            {
                (_cardRest, _cardHeight) = (card.AnchoredPosition, card.SizeDelta.Y);
            }

            var growth = win.CampaignComplete ? campaignGrowth : 0f;
            card.SizeDelta = new Vector2(card.SizeDelta.X, _cardHeight + growth);
            card.AnchoredPosition = _cardRest + new Vector2(0f, growth * (1f - card.Pivot.Y));
        }

        foreach (var star in stars)
        {
            Tween.Kill(star.Transform);
            star.Transform.LocalScale = Vector3.Zero;
        }

        SetBar(win.PlayerLevelBefore, win.XpRatioBefore);
        if (_reveal is { IsRunning: true })
        {
            StopRoutine(_reveal);
        }

        IsRevealed = false;
        _reveal = StartRoutine(Reveal(win));
    }

    private IEnumerator Reveal(WinRecord win)
    {
        yield return new WaitForSecondsRealtime(FirstStarDelay);
        for (var i = 0; i < stars.Count && i < win.Stars; i++)
        {
            Tween.Scale(stars[i].Transform, Vector3.One, StarPop).SetEase(Ease.OutBack).SetUnscaled();
            if (i < starSounds.Count)
            {
                SoundManager.Instance?.PlaySound(starSounds[i]);
            }

            yield return new WaitForSecondsRealtime(StarStep);
        }

        // A level gained fills the bar to its end first, then the new level's bar from empty.
        var from = win.XpRatioBefore;
        if (win.PlayerLevel > win.PlayerLevelBefore)
        {
            yield return Fill(win.PlayerLevelBefore, from, 1f);
            // A beat on the full bar before the new level shows.
            yield return new WaitForSecondsRealtime(LevelUpBeat);
            from = 0f;
        }

        yield return Fill(win.PlayerLevel, from, win.XpRatio);
        IsRevealed = true;
    }

    private IEnumerator Fill(int level, float from, float to)
    {
        var span = Math.Abs(to - from);
        var duration = BarFill * Math.Clamp(span, 0.25f, 1f);
        for (var t = 0f; t < duration; t += Clock.UnscaledDeltaTime)
        {
            SetBar(level, from + ((to - from) * EaseFunctions.Evaluate(Ease.OutQuad, t / duration)));
            yield return null;
        }

        SetBar(level, to);
    }

    private void SetBar(int level, float ratio)
    {
        if (xpFill is not null)
        {
            xpFill.FillAmount = Math.Clamp(ratio, 0f, 1f);
        }

        if (level != _shownLevel)
        {
            _shownLevel = level;
            SetText(playerLevelText, level.ToString(CultureInfo.InvariantCulture));
        }
    }

    private static void SetText(Text? text, string value)
    {
        if (text is not null)
        {
            text.Value = value;
        }
    }
}
