/*
 * Checks which picture and caption the HUD card ends up with, given what lies in the asset cache
 * and which quality is chosen. Each case gets its own temporary folder, which may be filled with
 * cache entries before an engine is started over it. The card is then built, the quality is
 * chosen, and frames are pumped until the card settles. The width of the final texture tells which
 * picture won.
 */
using System.Diagnostics;
using Halcyne.Assets;
using Mossfern.DeveloperUtilities;
using Snackwick.Engine;
using Snackwick.Game.Tests.Hud;

namespace Snackwick.Game.Tests.Assets;

/// <summary>The HUD's location card over the shipped catalogue, with the publisher offline: what the cache holds, or the built-in art.</summary>
public sealed class RemoteArtCardTests : IDisposable
{
    private readonly string root = Path.Combine(Path.GetTempPath(), "assets-card-" + Guid.NewGuid().ToString("N")[..10]);

    public void Dispose()
    {
        // The engine is disposed at the end of the test method, before this deletes its folder. A
        // folder that is missing or still held raises one of the two caught exceptions, so a
        // failed clean-up does not fail the test.
        try { Directory.Delete(root, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    private void Cache(string basePath, uint version, byte[] data, string extension)
    {
        // The "data" folder must match the PersistentDataPath given to the engine, or the entry
        // would not be found. The content and its .meta file share one base path and differ only
        // in their endings.
        string full = Path.Combine(root, "data", basePath);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllBytes(full + extension, data);
        File.WriteAllText(full + ".meta", new AssetMetadata { fileVersion = version, fileExtension = extension, mimeType = extension.Length > 0 ? "image/png" : null }.ToJson());
    }

    private static void Pump(Snackwick.Engine.Engine engine, Func<bool> done)
    {
        // Uses wall-clock time, not frames, as its limit. The short sleep leaves time for work on
        // other threads between frames, and a card that does not settle fails after 10 seconds
        // instead of hanging.
        var clock = Stopwatch.StartNew();
        while (!engine.Run2(done))
        {
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(10), "the card never settled");
            engine.StepFrames(1);
            Thread.Sleep(2);
        }
    }

    [Theory]
    [InlineData(true, true, "hd", "Fresh snacks!")]
    [InlineData(true, false, "sd", "Fresh snacks!")]
    [InlineData(false, true, "built-in", RemoteArtCard.BuiltInCaption)]
    public void The_card_shows_the_variant_of_the_quality_choice_once_loaded_and_built_in_art_otherwise(bool cached, bool highQuality, string source, string caption)
    {
        if (cached)
        {
            // Written before the engine exists, so the entries are there when the assets module
            // starts. The two pictures differ in width, 32 against 16, which the last assertion
            // relies on.
            Cache("AssetBundles/locationCard/hd", 2, PngEncoder.Paint(32, 18, (_, _) => (200, 10, 10, 255)), ".png");
            Cache("AssetBundles/locationCard/sd", 2, PngEncoder.Paint(16, 9, (_, _) => (10, 200, 10, 255)), ".png");
            Cache("AssetBundles/kitchenBundle", 1, AssetBundleFormat.Build("kitchen", [(new AssetBundleEntry("greeting", AssetBundleEntryKind.Text, "greeting.txt"), "Fresh snacks!"u8.ToArray())]), "");
        }
        using var engine = new Snackwick.Engine.Engine(new EngineOptions { PersistPreferences = false, PersistentDataPath = Path.Combine(root, "data"), TemporaryCachePath = Path.Combine(root, "cache") });
        RemoteArtCard card = null!;
        PerfomanceOptimizator optimizer = null!;
        engine.Run(() =>
        {
            // The assets module is added before the core is initialised, and the card is built
            // last, once the service it draws on has been set up.
            Halcyne.Utility.ThreadUtility.SetMainThreadId();
            Halcyne.Core.AddModule(new AssetsModule());
            Halcyne.Core.TryInitializeAutomatically();
            optimizer = new GameObject("Optimizer").AddComponent<PerfomanceOptimizator>();
            var canvas = new GameObject("HUD", typeof(RectTransform));
            canvas.AddComponent<Canvas>();
            card = RemoteArtCard.Build(canvas.transform, new HudArt());
        });
        engine.StepFrames(3);
        // Holds for the cached cases too: until a quality is chosen, the card stays on its
        // built-in art.
        Assert.Equal("built-in", engine.Run2(() => card.Source));

        engine.Run(() => { if (highQuality) optimizer.SetHighQuality(); else optimizer.SetLowQuality(); });
        // In the uncached case the source and caption match from the start, so the download check
        // is what makes the pump wait until the attempt has ended.
        Pump(engine, () => card.Source == source && card.caption!.text == caption && !Halcyne.Core.GetService<IAssetsService>()!.IsDownloadingResource(RemoteArtCard.CardResource, "hd"));

        engine.Run(() =>
        {
            Assert.Equal(caption, card.caption!.text);
            var texture = card.picture!.sprite!.texture!;
            Assert.Equal(source switch { "hd" => 32, "sd" => 16, _ => 64 }, texture.width);
        });
    }
}
