using Snackwick.Engine;
using Snackwick.Engine.Tweening;

namespace Mossfern.UI
{
    /// <summary>The button states the reward screens of both sides share.</summary>
    internal static class RewardFlow
    {
        /// <summary>On show: only the reward button is there, ready to tap.</summary>
        public static void Offer(Button? reward, Button? noThanks, Button? plain)
        {
            if (reward is not null)
            {
                reward.interactable = true;
                reward.gameObject.SetActive(true);
            }
            noThanks?.gameObject.SetActive(false);
            plain?.gameObject.SetActive(false);
        }

        /// <summary>Reveals the decline button after <paramref name="delay"/> seconds of game time.</summary>
        public static Tween RevealLater(Button? noThanks, float delay)
        {
            if (noThanks is null) return default;
            var go = noThanks.gameObject;
            return Tweens.DelayedCall(delay, () => go.SetActive(true));
        }

        /// <summary>After the pay-out: the plain button replaces the reward and decline buttons.</summary>
        public static void Rewarded(Button? reward, Button? noThanks, Button? plain)
        {
            plain?.gameObject.SetActive(true);
            reward?.gameObject.SetActive(false);
            noThanks?.gameObject.SetActive(false);
        }
    }
}
