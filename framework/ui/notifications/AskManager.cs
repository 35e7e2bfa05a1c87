using Engine.Scenes;
using Engine.UI;

namespace Kestrel.UI.NotificationSystem;

/// <summary>A yes/no question dialog that hands the answer to a callback.</summary>
public class AskManager : Component
{
    public GameObject? panel;
    public Text? questionText;
    public Text? yesButtonText;
    public Text? noButtonText;
    public Button? yesButton;
    public Button? noButton;

    public event Action<bool>? OnAnswer;

    /// <summary>Whether a question is on screen, waiting for its answer.</summary>
    public bool IsAsking => panel is { ActiveInHierarchy: true };

    protected override void Awake()
    {
        yesButton?.OnClick.AddListener(AnswerYes);
        noButton?.OnClick.AddListener(AnswerNo);
    }

    public void Ask(string question, Action<bool>? onAnswer = null, string yes = "YES", string no = "No")
    {
        panel?.SetActive(false);
        OnAnswer = null;
        if (questionText is not null)
        {
            questionText.Value = question;
        }

        if (yesButtonText is not null)
        {
            yesButtonText.Value = yes;
        }

        if (noButtonText is not null)
        {
            noButtonText.Value = no;
        }

        panel?.SetActive(true);
        if (onAnswer is not null)
        {
            OnAnswer += onAnswer;
        }
    }

    private void AnswerYes() => Answer(true);

    private void AnswerNo() => Answer(false);

    private void Answer(bool yes)
    {
        // Taken before the callbacks run, so a follow-up question asked from one of them survives.
        var callbacks = OnAnswer;
        OnAnswer = null;
        panel?.SetActive(false);
        callbacks?.Invoke(yes);
    }
}
