using System.Globalization;
using Engine.Mathematics;
using Engine.Scenes;
using Engine.UI;
using Kestrel.SoundSystem;

namespace Tarn.UI;

/// <summary>
/// One level of the level select: its number, its own name, its stars and its best score; a level not reached yet
/// shows a padlock and takes no press.
/// </summary>
public class LevelSelectSlot : Component
{
    public Button? button;
    public Image? face;

    /// <summary>The disc behind the number (or the padlock).</summary>
    public Image? disc;
    public Text? numberText;
    public Text? nameText;
    public Text? bestText;

    /// <summary>The earned-star images, first star first.</summary>
    public List<GameObject> stars = new();
    public GameObject? starRow;
    public GameObject? lockIcon;

    /// <summary>Marks the level the progression plays next.</summary>
    public GameObject? nextMarker;
    public Color openColor = Color.White;
    public Color lockedColor = new(0.8f, 0.8f, 0.8f, 1f);
    public Color discColor = Color.White;
    public Color discLockedColor = new(0.6f, 0.6f, 0.6f, 1f);

    /// <summary>The content level this slot stands for (from 1).</summary>
    public int Level { get; private set; }

    public bool IsUnlocked { get; private set; }

    protected override void Awake()
    {
        button ??= GetComponent<Button>();
        button?.OnClick.AddListener(OnClicked);
    }

    public void Show(int level, string levelName, int earnedStars, int best, bool unlocked, bool isNext)
    {
        Level = level;
        IsUnlocked = unlocked;
        if (button is not null)
        {
            button.Interactable = unlocked;
        }

        if (face is not null)
        {
            face.Color = unlocked ? openColor : lockedColor;
        }

        if (disc is not null)
        {
            disc.Color = unlocked ? discColor : discLockedColor;
        }

        if (numberText is not null)
        {
            numberText.Value = level.ToString(CultureInfo.InvariantCulture);
            numberText.GameObject.SetActive(unlocked);
        }

        if (nameText is not null)
        {
            nameText.Value = levelName;
        }

        if (bestText is not null)
        {
            bestText.Value = !unlocked ? "Locked" : earnedStars == 0 ? LevelRecordView.NotWonYet : "Best " + best.ToString(CultureInfo.InvariantCulture);
        }

        for (var i = 0; i < stars.Count; i++)
        {
            stars[i].SetActive(earnedStars >= i + 1);
        }

        starRow?.SetActive(unlocked);
        lockIcon?.SetActive(!unlocked);
        nextMarker?.SetActive(unlocked && isNext);
    }

    private void OnClicked()
    {
        if (!IsUnlocked)
        {
            return;
        }

        SoundManager.Instance?.Click();
        LevelSelectPopUp.Choose(Level);
    }
}
