/*
 * Listens to the saved coin balance and starts a scale tween on its objects when a new value is
 * above the last one seen.
 */
using System.Numerics;
using Snackwick.Engine;
using Snackwick.Engine.Tweening;

namespace Mossfern.UI
{
    /// <summary>Pulses the coin counter whenever the balance rises; a fall plays nothing.</summary>
    public class CoinsPulseUI : Behaviour
    {
        public Transform[] pulseObjects = [];
        public Vector2 pulseMinMax = new(1f, 1.25f);
        public float pulseDuration = 0.5f;
        public int previousCoinsCount;
        public Sequence? sequence;

        private StoredValue<int>? coins;

        protected override void Start()
        {
            coins = SLS.Data.Game.Coins;
            coins.OnValueChanged += Coins_OnValueChanged;
            // Taking the present balance as the baseline keeps coins already owned from counting
            // as a rise.
            previousCoinsCount = coins.Value;
        }

        protected override void OnDestroy()
        {
            if (coins is not null) coins.OnValueChanged -= Coins_OnValueChanged;
        }

        public void Coins_OnValueChanged(int value)
        {
            if (value > previousCoinsCount)
            {
                // Rises can come faster than pulseDuration; the old sequence must go, or two would
                // drive the same scale.
                sequence?.Kill();
                var s = Tweens.Sequence();
                foreach (var t in pulseObjects)
                {
                    if (t is null) continue;
                    t.localScale = new Vector3(pulseMinMax.X);
                    s.Join(t.TweenScale(pulseMinMax.Y, pulseDuration).SetEase(Ease.OutElastic));
                }
                sequence = s;
            }
            // Falls are recorded too: after 10, 4, 6 the last step is a rise from 4 and pulses,
            // although 6 is below 10.
            previousCoinsCount = value;
        }
    }
}
