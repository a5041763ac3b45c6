using System.IO.Compression;
using System.Text;
using Halcyne.Utility;
using Snackwick.Engine;
using StbImageSharp;

namespace Halcyne.Assets;

/// <summary>
/// The bundles loaded in one run, found by name, and their asynchronous loading: the archive is read and
/// every entry decoded on a worker thread; <see cref="AssetBundleLoadOperation.Poll"/> on the main thread
/// turns the decoded data into engine objects and registers the bundle. Main thread only, except the worker.
/// </summary>
public sealed class AssetBundleLoader
{
    private readonly Dictionary<string, AssetBundle> loaded = new(StringComparer.Ordinal);

    public IReadOnlyCollection<AssetBundle> LoadedBundles => loaded.Values;

    /// <summary>The loaded bundle of that name, or none.</summary>
    public AssetBundle? Find(string name) => loaded.GetValueOrDefault(name);

    /// <summary>Starts loading the bundle file at <paramref name="absolutePath"/>.</summary>
    public AssetBundleLoadOperation LoadFromFileAsync(string absolutePath)
    {
        ArgumentNullException.ThrowIfNull(absolutePath);
        var operation = new AssetBundleLoadOperation(this);
        Task.Run(() => operation.Decode(absolutePath));
        return operation;
    }

    internal AssetBundle? Register(string name, Dictionary<string, object> assets)
    {
        // As with any engine archive, a second copy of a bundle that is still loaded is refused.
        if (loaded.ContainsKey(name)) return null;
        var bundle = new AssetBundle(name, assets, b => { if (loaded.TryGetValue(b.name, out var held) && held == b) loaded.Remove(b.name); });
        loaded[name] = bundle;
        return bundle;
    }

    /// <summary>Unloads every loaded bundle.</summary>
    public void UnloadAll(bool unloadAllLoadedObjects)
    {
        foreach (var bundle in loaded.Values.ToArray()) bundle.Unload(unloadAllLoadedObjects);
    }
}

/// <summary>One bundle load in progress. <see cref="Poll"/> once per frame on the main thread until <see cref="isDone"/>.</summary>
public sealed class AssetBundleLoadOperation
{
    private readonly AssetBundleLoader owner;
    private volatile bool decoded;
    private int entriesDone;
    private int entryCount = 1;
    private string? bundleName;
    private List<(AssetBundleEntry Entry, object Payload)>? payloads;

    internal AssetBundleLoadOperation(AssetBundleLoader owner) => this.owner = owner;

    public bool isDone { get; private set; }

    /// <summary>Share of the entries decoded so far, 0 to 1.</summary>
    public float progress => isDone ? 1f : (float)Volatile.Read(ref entriesDone) / Math.Max(1, Volatile.Read(ref entryCount));

    /// <summary>The loaded bundle once done; none when it did not load.</summary>
    public AssetBundle? assetBundle { get; private set; }

    /// <summary>Why the bundle did not load; none on success.</summary>
    public string? error { get; private set; }

    internal void Decode(string path)
    {
        try
        {
            using var zip = ZipFile.OpenRead(path);
            var (name, entries) = AssetBundleFormat.ReadManifest(zip);
            Volatile.Write(ref entryCount, Math.Max(1, entries.Count));
            var list = new List<(AssetBundleEntry, object)>(entries.Count);
            foreach (var entry in entries)
            {
                byte[] data = AssetBundleFormat.ReadEntry(zip, entry.File);
                list.Add((entry, DecodeEntry(entry, data)));
                Interlocked.Increment(ref entriesDone);
            }
            bundleName = name;
            payloads = list;
        }
        catch (Exception e) when (e is InvalidDataException or IOException or UnauthorizedAccessException or InvalidOperationException or ArgumentException)
        {
            error = e.Message;
        }
        decoded = true;
    }

    private static object DecodeEntry(AssetBundleEntry entry, byte[] data)
    {
        switch (entry.Kind)
        {
            case AssetBundleEntryKind.Texture:
                try
                {
                    return ImageResult.FromMemory(data, ColorComponents.RedGreenBlueAlpha);
                }
                catch (Exception e) when (e is InvalidOperationException or ArgumentException or IndexOutOfRangeException or NullReferenceException)
                {
                    throw new InvalidDataException("texture \"" + entry.Name + "\" does not decode: " + e.Message, e);
                }
            case AssetBundleEntryKind.Text:
                return new UTF8Encoding(false, throwOnInvalidBytes: true).GetString(data);
            default:
                return WaveDecoder.Decode(entry.Name, data);
        }
    }

    /// <summary>Finishes the load once the worker is done; main thread. True when <see cref="isDone"/>.</summary>
    public bool Poll()
    {
        if (isDone) return true;
        if (!decoded) return false;
        isDone = true;
        if (payloads == null || bundleName == null)
        {
            Log.Error("Asset bundle does not load: " + error);
            return true;
        }
        var assets = new Dictionary<string, object>(StringComparer.Ordinal);
        foreach (var (entry, payload) in payloads)
        {
            assets[entry.Name] = payload switch
            {
                ImageResult image => ToTexture(entry.Name, image),
                WaveData wave => ToClip(entry.Name, wave),
                _ => payload,
            };
        }
        assetBundle = owner.Register(bundleName, assets);
        if (assetBundle == null) error = "a bundle named \"" + bundleName + "\" is already loaded.";
        return true;
    }

    internal static Texture2D ToTexture(string name, ImageResult image)
    {
        var texture = new Texture2D(1, 1, name);
        texture.SetPixels(image.Width, image.Height, image.Data);
        texture.Apply();
        return texture;
    }

    private static AudioClip ToClip(string name, WaveData wave)
    {
        var clip = AudioClip.Create(name, wave.Samples.Length / wave.Channels, wave.Channels, wave.Frequency);
        clip.SetData(wave.Samples, 0);
        return clip;
    }
}

public sealed record WaveData(int Channels, int Frequency, float[] Samples);

/// <summary>Reads and writes 16-bit PCM WAV files.</summary>
public static class WaveDecoder
{
    public static WaveData Decode(string name, byte[] data)
    {
        var span = data.AsSpan();
        if (span.Length < 12 || !span[..4].SequenceEqual("RIFF"u8) || !span.Slice(8, 4).SequenceEqual("WAVE"u8))
            throw new InvalidDataException("audio \"" + name + "\" is not a WAV file.");
        int channels = 0, frequency = 0, bits = 0, pos = 12;
        while (pos + 8 <= span.Length)
        {
            var id = span.Slice(pos, 4);
            int size = BitConverter.ToInt32(data, pos + 4);
            int body = pos + 8;
            if (size < 0 || body + size > span.Length) throw new InvalidDataException("audio \"" + name + "\" has a cut chunk.");
            if (id.SequenceEqual("fmt "u8) && size >= 16)
            {
                int format = BitConverter.ToInt16(data, body);
                channels = BitConverter.ToInt16(data, body + 2);
                frequency = BitConverter.ToInt32(data, body + 4);
                bits = BitConverter.ToInt16(data, body + 14);
                if (format != 1 || bits != 16 || channels < 1 || frequency < 1) throw new InvalidDataException("audio \"" + name + "\" is not 16-bit PCM.");
            }
            else if (id.SequenceEqual("data"u8))
            {
                if (channels == 0) throw new InvalidDataException("audio \"" + name + "\" has its data before its format.");
                var samples = new float[size / 2];
                for (int i = 0; i < samples.Length; i++) samples[i] = BitConverter.ToInt16(data, body + i * 2) / 32768f;
                return new WaveData(channels, frequency, samples);
            }
            pos = body + size + (size & 1);
        }
        throw new InvalidDataException("audio \"" + name + "\" has no samples.");
    }

    /// <summary>A 16-bit PCM WAV file of mono samples in -1..1.</summary>
    public static byte[] Encode(float[] samples, int frequency)
    {
        ArgumentNullException.ThrowIfNull(samples);
        using var buffer = new MemoryStream();
        using var w = new BinaryWriter(buffer);
        w.Write("RIFF"u8);
        w.Write(36 + samples.Length * 2);
        w.Write("WAVEfmt "u8);
        w.Write(16);
        w.Write((short)1);
        w.Write((short)1);
        w.Write(frequency);
        w.Write(frequency * 2);
        w.Write((short)2);
        w.Write((short)16);
        w.Write("data"u8);
        w.Write(samples.Length * 2);
        foreach (float s in samples) w.Write((short)Math.Clamp((int)(s * 32767f), short.MinValue, short.MaxValue));
        w.Flush();
        return buffer.ToArray();
    }
}
