using System.Numerics;
using Snackwick.Engine;

namespace Snackwick.Game.Tests.Production;

/// <summary>A headless engine with the game's controllers a production line talks to.</summary>
internal sealed class ProductionWorld : IDisposable
{
    public const float Dt = 0.02f;

    public ProductionWorld(levelTypeEnum onScreen = levelTypeEnum.Potato)
    {
        Engine = new Snackwick.Engine.Engine(new EngineOptions { PersistPreferences = false });
        var main = new GameObject("Main");
        Save = main.AddComponent<SaveLoadSystem>();
        Game = main.AddComponent<GameC>();
        Events = main.AddComponent<Events>();
        Money = main.AddComponent<PoolMoney>();
        Game.poolMoney = Money;
        Game.currentLevelType = onScreen;
    }

    public Snackwick.Engine.Engine Engine { get; }
    public SaveLoadSystem Save { get; }
    public GameC Game { get; }
    public Events Events { get; }
    public PoolMoney Money { get; }
    public GameData Data => SLS.Data.Game;

    public void Run(float seconds) => Engine.RunFor(seconds, Dt);

    public void Frame() => Engine.Step(Dt);

    /// <summary>A template of a bare piece carrying component T (and a body), named <paramref name="name"/>.</summary>
    public static Template Piece<T>(string name) where T : Element, new() => new(name, () =>
    {
        var go = new GameObject(name);
        go.AddComponent<Rigidbody>();
        go.AddComponent<T>();
        return go;
    });

    /// <summary>A raw ingredient: the element on the root, its collider on a child, as knives expect.</summary>
    public static (ElementCutting Ingredient, GameObject Collider) Ingredient(ComponentEnum kind = ComponentEnum.Null, Vector3 at = default)
    {
        var root = new GameObject("ingredient");
        root.transform.position = at;
        root.AddComponent<Rigidbody>();
        var e = root.AddComponent<ElementCutting>();
        e.frutType = kind;
        var body = new GameObject("body");
        body.transform.SetParent(root.transform, false);
        body.AddComponent<SphereCollider>();
        for (int i = 0; i < 4; i++)
        {
            var part = new GameObject("part" + i);
            part.transform.SetParent(root.transform, false);
            e.Slices.Add(part);
        }
        return (e, body);
    }

    public void Dispose() => Engine.Dispose();
}
