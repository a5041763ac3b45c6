/*
 * Runs the level-won screen: Init wires the button, Show enables it and plays the effects, and a
 * click hides the screen before asking for the next level.
 */
using Snackwick.Engine;

namespace Mossfern.UI
{
    /// <summary>The level-won screen: its continue button moves on to the next level.</summary>
    public class WinUI : BaseEndScreenUI
    {
        public Button? continueButton;
        public List<ParticleBurst> effects = new();

        public override void Init()
        {
            base.Init();
            if (continueButton is not null) continueButton.onClick.AddListener(OnContinueButtonClicked);
        }

        public override void Show()
        {
            base.Show();
            if (continueButton is not null) continueButton.interactable = true;
            foreach (var e in effects) e?.Play();
        }

        public override void Hide()
        {
            base.Hide();
            if (continueButton is not null) continueButton.interactable = false;
        }

        public virtual void OnContinueButtonClicked()
        {
            // Hiding first disables the button, so a second tap cannot skip another level. Without
            // a GameC instance, no level change is requested.
            Hide();
            GameC.InstanceOrNull?.NextLevel();
            Taptic.Selection();
        }
    }
}
