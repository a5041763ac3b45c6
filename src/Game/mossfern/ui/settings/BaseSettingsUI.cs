using Snackwick.Engine;

namespace Mossfern.UI;

/// <summary>
/// The settings widget: a button that opens and closes a panel with a sound and a vibration switch. The
/// choices live in the saved settings and take effect at once: sound drives the global audio volume,
/// vibration the haptics switch. The stored choices are applied at the first frame, before the panel opens.
/// </summary>
public abstract class BaseSettingsUI : Behaviour
{
    public bool showSoundButton = true;
    public bool showVibrationButton = true;
    public Button? settingsButton;
    public Button? soundButton;
    public Button? vibrationButton;
    public Image? sound;
    public Image? vibration;
    public Image? background;
    public Sprite? soundOn;
    public Sprite? soundOff;
    public Sprite? vibrationOn;
    public Sprite? vibrationOff;

    public bool IsOpened { get; protected set; }

    /// <summary>The saved settings; null when no save system runs (the switches then only apply).</summary>
    protected static SettingsData? Settings => SaveLoadSystem.InstanceOrNull?.Data?.Settings;

    protected override void Start() => Init();

    public abstract void TogglePanel();

    public virtual void Init()
    {
        if (settingsButton is not null) settingsButton.onClick.AddListener(OnSettingsButonClicked);
        if (soundButton is not null) soundButton.onClick.AddListener(OnSoundButtonClicked);
        if (vibrationButton is not null) vibrationButton.onClick.AddListener(OnVibrationButtonClicked);
        SetSound(Settings?.SoundEnabled.Value ?? true);
        SetVibration(Settings?.VibrationEnabled.Value ?? true);
    }

    public virtual void OnSettingsButonClicked()
    {
        TogglePanel();
        Taptic.Selection();
    }

    public virtual void OnSoundButtonClicked()
    {
        SetSound(!(Settings?.SoundEnabled.Value ?? AudioListener.volume > 0f));
        Taptic.Selection();
    }

    public virtual void OnVibrationButtonClicked()
    {
        // The haptic follows the new setting, so switching vibration off is felt no more.
        SetVibration(!(Settings?.VibrationEnabled.Value ?? Taptic.TapticOn));
        Taptic.Selection();
    }

    public virtual void SetVibration(bool enable)
    {
        if (Settings is { } s) s.VibrationEnabled.Value = enable;
        if (vibration is not null) vibration.sprite = enable ? vibrationOn : vibrationOff;
        Taptic.TapticOn = enable;
    }

    public virtual void SetSound(bool enable)
    {
        if (Settings is { } s) s.SoundEnabled.Value = enable;
        if (sound is not null) sound.sprite = enable ? soundOn : soundOff;
        AudioListener.volume = enable ? 1f : 0f;
    }
}
