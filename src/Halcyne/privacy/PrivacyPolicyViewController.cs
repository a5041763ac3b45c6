using Snackwick.Engine;

namespace Halcyne.Privacy;

/// <summary>The privacy dialog's message receiver: the plugin sends "NativePopupClosed" to it when the user accepts.</summary>
public class PrivacyPolicyViewController : Behaviour
{
    public event Action? PopupClosed;

    public void NativePopupClosed() => PopupClosed?.Invoke();
}
