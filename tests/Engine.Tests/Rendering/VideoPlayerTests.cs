/*
 * Runs VideoPlayer on missing, refused, broken and valid clips and checks its events, state and
 * texture. Clips live in a temporary folder that is made per test and removed afterwards. Some
 * errors are raised inside Play, so handlers are attached before it is called. Results from the
 * decoder arrive only while the engine is stepped, which StepUntil does until a condition holds or
 * time runs out.
 */
using System.Diagnostics;
using Snackwick.Engine.Tests.Core;

namespace Snackwick.Engine.Tests.Rendering;

/// <summary>The player against the real ffmpeg program; these wait on the wall clock for the decoder process.</summary>
public sealed class VideoPlayerTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test, so tests do not share this folder.
    /// </summary>
    private readonly string dir = Directory.CreateTempSubdirectory("snackwick-video-").FullName;

    public void Dispose()
    {
        // A file still in use can block the deletion, and a failed cleanup should not fail the
        // test.
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    private static VideoPlayer Player(string url)
    {
        var p = new GameObject("video").AddComponent<VideoPlayer>();
        p.url = url;
        return p;
    }

    /// <summary>Steps frames while the decoder works in the background, up to a few seconds of real time.</summary>
    private static void StepUntil(Engine engine, Func<bool> done)
    {
        var clock = Stopwatch.StartNew();
        // Running out of time ends the loop without an error, so callers must check the condition
        // again afterwards.
        while (!done() && clock.Elapsed < TimeSpan.FromSeconds(10))
        {
            engine.Step(1f / 60f);
            // The pause gives the decoder process real time to work, since simulated steps alone
            // would finish far too quickly.
            Thread.Sleep(5);
        }
    }

    [Fact]
    public void A_missing_file_raises_one_error_at_once_and_draws_nothing()
    {
        using var f = new EngineFixture();
        var p = Player(Path.Combine(dir, "absent.mp4"));
        var errors = new List<string>();
        p.errorReceived += (_, m) => errors.Add(m);
        p.Play();
        // Three more frames show that the error is not raised again while the player stays idle.
        f.Engine.StepFrames(3);
        Assert.Single(errors);
        Assert.Contains("does not exist", errors[0]);
        Assert.False(p.isPlaying);
        Assert.Null(p.texture);
    }

    [Fact]
    public void Addresses_other_than_local_files_never_reach_the_decoder()
    {
        using var f = new EngineFixture();
        var p = Player("http://127.0.0.1:1/clip.mp4");
        string? error = null;
        p.errorReceived += (_, m) => error = m;
        p.Play();
        // No step comes between Play and this check, so the refusal has to be raised inside Play
        // itself.
        Assert.NotNull(error);
    }

    [Fact]
    public void A_file_that_does_not_decode_or_a_missing_decoder_is_an_error_event()
    {
        using var f = new EngineFixture();
        var junk = Path.Combine(dir, "junk.mp4");
        // The file exists but holds no video, so the failure has to come from decoding and not
        // from the check for a missing file.
        File.WriteAllBytes(junk, new byte[] { 1, 2, 3, 4, 5, 6, 7, 8 });
        var bad = Player(junk);
        string? badError = null;
        bad.errorReceived += (_, m) => badError = m;
        bad.Play();
        StepUntil(f.Engine, () => badError is not null);
        Assert.Contains("does not decode", badError);
        Assert.Null(bad.texture);

        // The path is changed only after the first player has reported its error. The second
        // player opens the same file, so the missing tool accounts for the different message.
        f.Engine.RenderHub.World.FfprobePath = Path.Combine(dir, "no-such-ffprobe");
        var noTool = Player(junk);
        string? toolError = null;
        noTool.errorReceived += (_, m) => toolError = m;
        noTool.Play();
        StepUntil(f.Engine, () => toolError is not null);
        Assert.Contains("is not installed", toolError);
    }

    [Fact]
    public void A_real_clip_plays_into_the_texture_and_loops_with_a_loop_point_event()
    {
        using var f = new EngineFixture();
        var clip = Path.Combine(dir, "green.mp4");
        var psi = new ProcessStartInfo("ffmpeg") { RedirectStandardError = true, RedirectStandardOutput = true };
        // The clip is plain green, 32 by 16, at 20 frames a second. At 0.3 s it has about 6
        // frames, so two loops come round quickly.
        foreach (var a in new[] { "-v", "error", "-y", "-f", "lavfi", "-i", "color=c=0x00ff00:s=32x16:r=20", "-t", "0.3", "-c:v", "mpeg4", "-q:v", "2", "-pix_fmt", "yuv420p", clip })
            psi.ArgumentList.Add(a);
        // The clip must be fully written before the player opens it. This step needs ffmpeg on the
        // search path.
        using (var ff = Process.Start(psi)!) { ff.WaitForExit(); Assert.Equal(0, ff.ExitCode); }

        // The texture starts at 1 by 1, so the size check below proves that the player resizes its
        // target to fit the clip.
        var target = new Texture2D(1, 1, "screen");
        var p = Player(clip);
        p.targetTexture = target;
        p.isLooping = true;
        int loops = 0, prepared = 0;
        p.loopPointReached += _ => loops++;
        p.prepareCompleted += _ => prepared++;
        p.Play();
        StepUntil(f.Engine, () => loops >= 2);

        Assert.True(loops >= 2, $"loops {loops}");
        // Looping must not prepare the clip again, so the event count stays at 1 after two loops.
        Assert.Equal(1, prepared);
        Assert.True(p.isPlaying);
        Assert.Equal(32, target.width);
        Assert.Equal(16, target.height);
        var px = target.GetPixel(16, 8);
        // Lossy compression and the colour conversion shift the values a little, hence limits and
        // not an exact green.
        Assert.True(px.g > 0.8f && px.r < 0.2f && px.b < 0.2f, $"{px}");
        Assert.Equal(20.0, p.frameRate, 1);
    }
}
