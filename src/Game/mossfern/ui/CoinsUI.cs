using Snackwick.Engine;
using System.Globalization;

namespace Mossfern.UI
{
    /// <summary>The coin counter's number, kept in step with the saved balance.</summary>
    public class CoinsUI : BaseUIBehaviour
    {
        public TextLabel? coinsText;

        private StoredValue<int>? coins;

        public override void Init()
        {
            base.Init();
            if (coins is not null) coins.OnValueChanged -= SetCoinsText;
            coins = SLS.Data.Game.Coins;
            coins.OnValueChanged += SetCoinsText;
            SetCoinsText(coins.Value);
        }

        protected override void OnDestroy()
        {
            base.OnDestroy();
            if (coins is not null) coins.OnValueChanged -= SetCoinsText;
        }

        // The number is formatted into kept characters and handed to the label as such: a coin landing
        // every second makes no string.
        private readonly char[] digits = new char[16];

        public void SetCoinsText(int value)
        {
            if (coinsText is null) return;
            value.TryFormat(digits, out int n, default, CultureInfo.InvariantCulture);
            coinsText.SetText(digits.AsSpan(0, n));
        }
    }
}
