using Snackwick.Engine;

namespace Mossfern.DeveloperUtilities;

/// <summary>
/// The access prompt of the developer tools. The typed text must equal <see cref="PASSWORD"/> exactly
/// (ordinal, untrimmed). A wrong code is ignored without a word, so nothing about the right one can leak.
/// </summary>
public class AccessPanel : Behaviour
{
    public GameObject? content;
    public Button? loginButton;
    public Button? closeButton;
    public InputField? passwordInputField;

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

    public virtual void OnLoginButtonClicked()
    {
        var typed = passwordInputField?.text;
        // An empty configured code would open the tools to anyone; treat it as "no access".
        if (typed is null || string.IsNullOrEmpty(PASSWORD) || !string.Equals(typed, PASSWORD, StringComparison.Ordinal)) return;
        Hide();
        OnAccessGranted?.Invoke();
    }

    public virtual void OnCloseButtonClicked()
    {
        Hide();
        OnExit?.Invoke();
    }
}
