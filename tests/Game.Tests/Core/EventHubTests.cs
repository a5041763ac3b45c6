/*
 * Checks the event hub by reflection: each raiser method must fire the event paired with it in the
 * table, once, with the arguments it was given. The test invokes the raiser with sample arguments,
 * first with no listeners and then with a recorder attached to every public event of the hub.
 * Listening to them all is what exposes a raiser that also fires a second event.
 */
using System.Reflection;
using Snackwick.Engine;

namespace Snackwick.Game.Tests.Core;

public class EventHubTests
{
    /// <summary>
    /// Pairs a raiser's method name with its event's name. Both are matched as text, so renaming
    /// either one in the hub means changing the pair here.
    /// </summary>
    public static TheoryData<string, string> Raisers => new()
    {
        { "TryBuyCutter", "OnTryBuyCutter" }, { "BuyCutter", "OnBuyCutter" }, { "HavePlace", "OnHavePlace" },
        { "CheckHavePlace", "OnCheckHavePlace" }, { "TryMergeCutter", "OnTryMergeCutter" }, { "MergeCutter", "OnMergeCutter" },
        { "CanMerge", "OnCanMerge" }, { "TryBuyIncome", "OnTryBuyIncome" }, { "BuyIncome", "OnBuyIncome" },
        { "TryBuySpeed", "OnTryBuySpeed" }, { "BuySpeed", "OnBuySpeed" }, { "CanNewLocation", "OnCanNewLocation" },
        { "NextLocation", "OnNextLocation" }, { "TryBuyNextLocation", "OnTryBuyNextLocation" },
        { "BuyNextLocation", "OnBuyNextLocation" }, { "NextLevel", "OnNextLevel" }, { "PreviousLevel", "OnPreviousLevel" },
        { "CostomerMoveOut", "OnCostomerMoveOut" },
    };

    [Theory]
    [MemberData(nameof(Raisers))]
    public void Each_raiser_raises_its_own_event_with_its_payload_and_nothing_else(string raiser, string eventName)
    {
        using var engine = new Snackwick.Engine.Engine(new EngineOptions { PersistPreferences = false });
        var hub = new GameObject("Hub").AddComponent<Events>();
        var method = typeof(Events).GetMethod(raiser)!;
        var args = method.GetParameters().Select(p => Sample(p.ParameterType)).ToArray();

        method.Invoke(hub, args); // nobody listens yet: nothing happens

        var fired = new List<(string Name, object?[] Args)>();
        foreach (var e in typeof(Events).GetEvents())
        {
            var name = e.Name;
            e.AddEventHandler(hub, Recorder(e.EventHandlerType!, a => fired.Add((name, a))));
        }
        method.Invoke(hub, args);
        var only = Assert.Single(fired);
        Assert.Equal(eventName, only.Name);
        Assert.Equal(args, only.Args);
    }

    /// <summary>
    /// Gives true and 2 rather than false and 0, so a payload lost on the way and replaced by a
    /// default would show. A raiser with a new parameter type throws here until a sample is added.
    /// </summary>
    private static object Sample(Type t) =>
        t == typeof(bool) ? true : t == typeof(int) ? 2 : t == typeof(levelTypeEnum) ? levelTypeEnum.Pizza : throw new NotSupportedException(t.Name);

    private static Delegate Recorder(Type handlerType, Action<object?[]> record)
    {
        // Builds a handler of the exact delegate type, since the events differ in signature. For a
        // bool and an int it amounts to (a, b) => record(new object[] { a, b }). ToArray matters:
        // the body and the lambda must share the same parameter objects, and a lazy query would
        // create new ones each time it is read.
        var ps = handlerType.GetMethod("Invoke")!.GetParameters()
            .Select(p => System.Linq.Expressions.Expression.Parameter(p.ParameterType)).ToArray();
        // The explicit conversion boxes value types, which an object array expression does not do
        // by itself.
        var boxed = ps.Select(p => (System.Linq.Expressions.Expression)System.Linq.Expressions.Expression.Convert(p, typeof(object)));
        var array = System.Linq.Expressions.Expression.NewArrayInit(typeof(object), boxed);
        var call = System.Linq.Expressions.Expression.Invoke(System.Linq.Expressions.Expression.Constant(record), array);
        return System.Linq.Expressions.Expression.Lambda(handlerType, call, ps).Compile();
    }
}
