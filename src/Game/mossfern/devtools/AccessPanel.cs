using Snackwick.Engine;

namespace Mossfern.DeveloperUtilities;

/// <summary>
/// The access prompt of the developer tools. The typed text must equal <see cref="PASSWORD"/> exactly
/// (ordinal, untrimmed). A wrong code is ignored without a word, so nothing about the right one can leak.
/// After <see cref="FreeTries"/> wrong codes in a row the prompt ignores every try (the right code too) for
/// one second of real time, doubling with each further wrong code, so the short code cannot be run
/// through by a script; the right code or a restart starts the count afresh.
/// </summary>
public class AccessPanel : Behaviour
{
    public GameObject? content;
    public Button? loginButton;
    public Button? closeButton;
    public InputField? passwordInputField;

    /// <summary>Wrong codes accepted without a pause.</summary>
    public const int FreeTries = 3;

    /// <summary>The longest pause after wrong codes, in seconds.</summary>
    public const double MaxPause = 300;

    private int wrongInARow;
    private double pausedUntil = double.NegativeInfinity;

    public event Action? OnAccessGranted;
    public event Action? OnExit;

    /// <summary>The access code, read from the developer tools' settings when the prompt is created.</summary>
    public string PASSWORD { get; set; } = DeveloperToolsConfig.Load().accessCode;

    protected override void Start()
    {
        if (loginButton is not null) loginButton.onClick.AddListener(OnLoginButtonClicked);
        if (closeButton is not null) closeButton.onClick.AddListener(OnCloseButtonClicked);
    }

    public bool IsShown => content is not null && content.activeSelf;

    public virtual void Show() => content?.SetActive(true);

    public virtual void Hide() => content?.SetActive(false);

    /// <summary>Whether tries are being ignored after wrong codes.</summary>
    public bool IsPaused => Now < pausedUntil;

    private static double Now => Snackwick.Engine.Engine.Current?.Clock.realtimeSinceStartupAsDouble ?? 0;

    public virtual void OnLoginButtonClicked()
    {
        if (IsPaused) return;
        var typed = passwordInputField?.text;
        // An empty configured code would open the tools to anyone; treat it as "no access".
        if (typed is null || string.IsNullOrEmpty(PASSWORD) || !string.Equals(typed, PASSWORD, StringComparison.Ordinal))
        {
            wrongInARow++;
            if (wrongInARow >= FreeTries) pausedUntil = Now + Math.Min(MaxPause, Math.Pow(2, wrongInARow - FreeTries));
            return;
        }
        wrongInARow = 0;
        pausedUntil = double.NegativeInfinity;
        Hide();
        OnAccessGranted?.Invoke();
    }

    public virtual void OnCloseButtonClicked()
    {
        Hide();
        OnExit?.Invoke();
    }
}
