using StbImageSharp;

namespace Snackwick.Engine.Desktop.Tests;

/// <summary>A text command given as characters draws what the same text given as a string draws.</summary>
[Collection("window")]
public sealed class TextCharsTests(XvfbDisplay display) : WindowTestFolder(display, "textchars")
{
    [Fact]
    public void Characters_draw_the_pixels_of_their_string()
    {
        using var engine = new Engine(new EngineOptions { PersistentDataPath = Path.Combine(dir, "data") });
        using var host = new DesktopHost(engine, new HostOptions { TargetFps = 0, Audio = false });
        const string text = "Coins 1234 é";
        var chars = ("[" + text + "]").ToCharArray(); // a slice of a larger buffer
        engine.RenderHub.UiFilled += ui =>
        {
            ref var s = ref ui.Add(UiShape.Text, new System.Numerics.Vector4(40, 600, 300, 60), Color.White);
            s.Text = text;
            s.FontSize = 40;
            ref var c = ref ui.Add(UiShape.Text, new System.Numerics.Vector4(40, 400, 300, 60), Color.White);
            c.Chars = chars.AsMemory(1, text.Length);
            c.FontSize = 40;
        };
        string path = Path.Combine(dir, "text.png");
        bool? written = null;
        host.RunFrame(1f / 60f);
        host.RequestScreenshot(path, ok => written = ok);
        host.RunFrame(1f / 60f);
        Assert.True(written);

        var image = ImageResult.FromMemory(File.ReadAllBytes(path), ColorComponents.RedGreenBlueAlpha);
        int h = image.Height, w = image.Width;
        // Screen y runs up from the bottom; the string's box is 200 pixels above the characters' box.
        int lit = 0;
        for (int y = 0; y < 60; y++)
            for (int x = 40; x < 340; x++)
            {
                int top = ((h - 1 - (600 + y)) * w + x) * 4, low = ((h - 1 - (400 + y)) * w + x) * 4;
                for (int k = 0; k < 3; k++) Assert.Equal(image.Data[top + k], image.Data[low + k]);
                if (image.Data[top] > 200) lit++;
            }
        Assert.True(lit > 100, $"{lit} lit pixels: the text was not drawn");
    }
}
