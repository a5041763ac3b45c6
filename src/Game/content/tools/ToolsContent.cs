using System.Numerics;
using Mossfern.DeveloperUtilities;
using Mossfern.UI;
using Snackwick.Engine;
using Snackwick.Engine.Tweening;

/// <summary>
/// The main scene's tools, built in code: the tap boost, the sound effects, the performance optimiser, the
/// settings button and panel on the HUD, the per-level hints, and the hidden developer tools with their
/// access prompt, QA console, performance tester, frame-rate overlay and log console.
/// </summary>
public static class ToolsContent
{
    public const string PrivacyPolicyUrl = "https://snackwick.example/privacy";

    /// <summary>Builds the tools; <paramref name="game"/> carries the controllers, <paramref name="hud"/> is the HUD root the QA console can hide.</summary>
    public static void Build(GameObject game, GameObject hud, float tapTimeScale = 2f)
    {
        var tap = game.AddComponent<TapC>();
        tap.TimeScaleOnTap = tapTimeScale;
        tap.TimeScaleNoTap = 1f;
        tap.TimeScaleDurenion = 1f;
        tap.tapDelay = 0.5f;
        tap.EaseOnTap = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);
        tap.EaseNoTap = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);

        new GameObject("Sounds").AddComponent<GameSounds>();
        OptimizerContent.Build(out var sun, out var volume);

        var hudCanvas = ToolsUi.Canvas("ToolsHUD", 10, hud.transform);
        var settings = SettingsContent.Build(hudCanvas.transform, out var hiddenSpot);
        HintsContent.Build(hudCanvas.transform);

        var devCanvas = ToolsUi.Canvas("DeveloperTools", 100);
        DeveloperToolsContent.Build(devCanvas.transform, settings, hiddenSpot, sun, volume);
    }
}
