using Tolvane.HyperCasual;

namespace Kestro.Tests.Support;

/// <summary>A cross-promotion ad that records what the SDK does with it; the test raises its events.</summary>
internal sealed class FakeAd(CrossPromoUnit unit, bool grantReward = false) : CrossPromoAd
{
    public CrossPromoUnit Unit { get; } = unit;
    public int Shows { get; private set; }
    public int Hides { get; private set; }
    public bool Destroyed { get; private set; }

    /// <summary>Whether the close earns the reward (rewarded ads).</summary>
    public bool Grants { get; set; } = grantReward;

    public override bool GrantReward => Grants;

    public override void Show() => Shows++;
    public override void Hide() => Hides++;
    public override void Destroy() => Destroyed = true;

    public void Display() => RaiseShown();
    public void Closed() => RaiseHidden();
    public void Failed() => RaiseShowFailed();
    public void Click() => RaiseClicked();
}

/// <summary>Hands out fresh fake ads while <see cref="Available"/> says so, and counts the requests.</summary>
internal sealed class FakeCrossPromo
{
    public Func<CrossPromoUnit, bool> Available { get; set; } = _ => true;
    public List<FakeAd> Issued { get; } = new();
    public int Requests { get; private set; }

    public Func<CrossPromoUnit, bool> Grants { get; set; } = _ => false;

    public CrossPromoAd? GetAd(CrossPromoUnit unit)
    {
        Requests++;
        if (!Available(unit)) return null;
        var ad = new FakeAd(unit, Grants(unit));
        Issued.Add(ad);
        return ad;
    }
}
