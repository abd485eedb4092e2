/// <summary>
/// A yes-or-no question over everything, with its own keys: the focus starts on "No", Escape or the pad's B
/// answer "No", and its dim backdrop takes every press so nothing behind it is pressed through. Whoever opens
/// it holds its own input off meanwhile; the answer comes once, then the dialog is gone.
/// </summary>
public class ConfirmDialog : Behaviour
{
    public const string ResPath = "UI/ConfirmDialog";
    public const string RootName = "Confirm Dialog";
    public const string CardName = "Card";
    public const string QuestionTextName = "Question Text";
    public const string NoButtonName = "No Button";
    public const string YesButtonName = "Yes Button";
    public const string QuestionText = CardName + "/" + QuestionTextName;
    public const string NoButton = CardName + "/" + NoButtonName;
    public const string YesButton = CardName + "/" + YesButtonName;

    private Action<bool>? onAnswer;
    private bool answered;

    /// <summary>Asks <paramref name="question"/>; <paramref name="onAnswer"/> gets true for "Yes", false for "No", once.</summary>
    public static ConfirmDialog Open(string question, Action<bool> onAnswer)
    {
        var go = EngineObject.Instantiate(Resources.Load<Template>(ResPath));
        var dialog = go.GetComponent<ConfirmDialog>() ?? throw new InvalidOperationException($"the template '{ResPath}' has no ConfirmDialog");
        dialog.onAnswer = onAnswer;
        Part<Text>(go.transform, QuestionText).text = question;
        return dialog;
    }

    public bool IsOpen => !answered && gameObject.IsAlive();

    protected override void Awake()
    {
        // Owns the pointer, keys and pad while it asks: the menu behind it takes nothing.
        if (GetComponent<Modal>() is null) gameObject.AddComponent<Modal>();
        Part<Button>(transform, NoButton).onClick.AddListener(() => Answer(false));
        Part<Button>(transform, YesButton).onClick.AddListener(() => Answer(true));
        var focus = Part<FocusGroup>(transform, CardName);
        focus.onCancel = () => Answer(false);
        // Keys and pad start on the safe answer.
        focus.defaultTarget = Part<Button>(transform, NoButton).rectTransform;
        focus.Focus(focus.defaultTarget);
    }

    /// <summary>Closes with an answer (the first one counts) and tells whoever opened it.</summary>
    public void Answer(bool yes)
    {
        if (answered) return;
        answered = true;
        Destroy(gameObject);
        onAnswer?.Invoke(yes);
    }

    private static T Part<T>(Transform root, string path) where T : class =>
        root.Find(path)?.GetComponent<T>() ?? throw new InvalidOperationException($"the confirm dialog has no {typeof(T).Name} at '{path}'");
}
