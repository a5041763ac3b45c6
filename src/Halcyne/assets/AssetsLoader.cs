using Halcyne.Runtime;
using Halcyne.Utility;
using Snackwick.Engine;
using StbImageSharp;

namespace Halcyne.Assets;

/// <summary>
/// Turns cached or packaged files into textures and bundles, and downloads files before loading them.
/// Images decode on worker threads and become engine textures on the main thread (a headless run keeps the
/// pixels; the renderer uploads them when it draws). Bundles load through a routine of the routine host,
/// one step per frame. Main thread only, except the decoding workers.
/// </summary>
public sealed class AssetsLoader
{
    private const string TextureError = "Requested texture cannot be loaded. Make sure it is encoded as jpg or png.";
    private const string BundleError = "Requested asset bundle cannot be loaded. Make sure it has not been loaded already.";

    private readonly AssetsService service;
    private readonly HalcyneRuntime runtime;

    internal AssetsLoader(AssetsService service, HalcyneRuntime runtime)
    {
        this.service = service;
        this.runtime = runtime;
    }

    /// <summary>The bundles loaded in this run.</summary>
    public AssetBundleLoader Bundles { get; } = new();

    internal void UnloadAll() => Bundles.UnloadAll(unloadAllLoadedObjects: true);

    /// <summary>The absolute path of a packaged file, when the configured text names one inside the streaming-assets folder.</summary>
    public static bool TryGetPackagedPath(string relativePath, out string fullPath)
    {
        fullPath = string.Empty;
        if (!FileUtility.IsSafeRelativePath(relativePath))
        {
            Log.Error("Refused file path that would leave its folder: \"" + relativePath + "\"");
            return false;
        }
        return FileUtility.TryGetPathInside(Halcyne.Host.Application.StreamingAssetsPath, relativePath, out fullPath);
    }

    private static bool TryGetPath(string relativePath, TargetDirectory targetDirectory, out string fullPath) => targetDirectory switch
    {
        TargetDirectory.PersistentDataPath => AssetsCache.TryResolve(relativePath, out fullPath),
        TargetDirectory.StreamingAssets => TryGetPackagedPath(relativePath, out fullPath),
        _ => FileUtility.TryGetPathInside(relativePath, targetDirectory, out fullPath),
    };

    public void LoadResourceFromFile(AssetRequest request, string relativePath, TargetDirectory targetDirectory)
    {
        ArgumentNullException.ThrowIfNull(request);
        request.State = AssetRequestState.Loading;
        switch (request)
        {
            case BundleRequest bundle:
                var host = Core.RoutineHost;
                if (host == null)
                {
                    bundle.Error = "There is no routine host to load the bundle on.";
                    bundle.StatusCode = AssetsRequestStatusCode.ResourceLoadFailed;
                    bundle.Finish(false);
                    return;
                }
                host.StartRoutine(LoadBundleFromFile(bundle, relativePath, targetDirectory));
                break;
            case TextureRequest texture:
                LoadTexture(texture, relativePath, targetDirectory);
                break;
            default:
                request.State = AssetRequestState.Idle;
                Exceptions.Throw(new ArgumentException("Unsupported AssetRequest type: " + request.GetType().FullName + "."));
                break;
        }
    }

    /// <summary>Decodes the file off the main thread (or takes the image checked when it landed) and finishes the request on the main thread.</summary>
    public void LoadTexture(TextureRequest request, string relativePath, TargetDirectory targetDirectory)
    {
        ArgumentNullException.ThrowIfNull(request);
        request.State = AssetRequestState.Loading;
        if (request.FileDownloadRequest is AssetFileDownloadRequest { CheckedContent: ImageResult checkedImage })
        {
            FinishTexture(request, request.FileDownloadRequest.DestinationPath, checkedImage);
            return;
        }
        string path = request.FileDownloadRequest?.DestinationPath ?? string.Empty;
        if (request.FileDownloadRequest == null && !TryGetPath(relativePath, targetDirectory, out path))
        {
            FailTexture(request);
            return;
        }
        Task.Run(() =>
        {
            byte[]? bytes = ReadBytes(path);
            string? problem = null;
            ImageResult? image = bytes == null ? null : Decode(bytes, out problem);
            // Lines are written on the main thread, in the order the request's steps happened.
            ThreadUtility.ExecuteOnMainThread(runtime, () =>
            {
                if (bytes == null) Log.WarningFormat("Resource \"{0}\" is read as null, please check if file exist.", path);
                if (problem != null) Log.Error("Texture does not decode: " + problem);
                if (image == null) FailTexture(request);
                else FinishTexture(request, path, image);
            });
        });
    }

    private static void FinishTexture(TextureRequest request, string path, ImageResult image)
    {
        request.LoadedTexture = AssetBundleLoadOperation.ToTexture(Path.GetFileNameWithoutExtension(path), image);
        Log.InfoFormat("Loaded Texture from path {0}.", path);
        request.StatusCode = AssetsRequestStatusCode.Success;
        request.Finish(true);
    }

    private static void FailTexture(TextureRequest request)
    {
        request.Error = TextureError;
        request.StatusCode = AssetsRequestStatusCode.ResourceLoadFailed;
        request.Finish(false);
    }

    private static byte[]? ReadBytes(string path)
    {
        try
        {
            return File.Exists(path) ? File.ReadAllBytes(path) : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    private static ImageResult? Decode(byte[] bytes, out string? problem)
    {
        problem = null;
        try
        {
            return ImageResult.FromMemory(bytes, ColorComponents.RedGreenBlueAlpha);
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException or IndexOutOfRangeException or NullReferenceException)
        {
            problem = e.Message;
            return null;
        }
    }

    /// <summary>A texture decoded at once from the file at <paramref name="texturePath"/>, or none.</summary>
    public static Texture2D? LoadTexture(string texturePath)
    {
        byte[]? bytes = ReadBytes(texturePath);
        string? problem = null;
        var image = bytes == null ? null : Decode(bytes, out problem);
        if (problem != null) Log.Error("Texture does not decode: " + problem);
        return image == null ? null : AssetBundleLoadOperation.ToTexture(Path.GetFileNameWithoutExtension(texturePath), image);
    }

    /// <summary>The per-frame bundle load: progress each frame, the bundle (or the error) once the worker is done.</summary>
    public IEnumerator<Wait> LoadBundleFromFile(BundleRequest request, string relativePath, TargetDirectory targetDirectory)
    {
        ArgumentNullException.ThrowIfNull(request);
        string path = request.FileDownloadRequest?.DestinationPath ?? string.Empty;
        if (request.FileDownloadRequest == null && !TryGetPath(relativePath, targetDirectory, out path))
        {
            request.Error = BundleError;
            request.StatusCode = AssetsRequestStatusCode.ResourceLoadFailed;
            request.Finish(false);
            yield break;
        }
        var operation = Bundles.LoadFromFileAsync(path);
        // A load from file ends on a later frame, never inside the call that asked for it, however fast the
        // worker is: callers see the same order of events on a quiet machine and a busy one.
        yield return Wait.NextFrame;
        while (true)
        {
            if (operation.Poll())
            {
                if (operation.assetBundle == null)
                {
                    request.Error = BundleError;
                    request.StatusCode = AssetsRequestStatusCode.ResourceLoadFailed;
                    request.Finish(false);
                }
                else
                {
                    request.Bundle = operation.assetBundle;
                    request.StatusCode = AssetsRequestStatusCode.Success;
                    request.Finish(true);
                }
                yield break;
            }
            if (Core.IsShuttingDown)
            {
                request.Progress = 0f;
                request.Bundle = null;
                request.Finish(request.StatusCode == AssetsRequestStatusCode.Success);
                yield break;
            }
            request.Progress = operation.progress;
            yield return Wait.NextFrame;
        }
    }

    /// <summary>Downloads into the cache, then loads what landed; a failed download fails the request with its code.</summary>
    public void DownloadResourceFromRemoteAndLoad(AssetRequest request, string relativeSavePath, string url, uint version, int timeout) =>
        DownloadAndLoad(request, relativeSavePath, url, version, null);

    public void DownloadResourceFromRemoteAndLoad(AssetRequest request, AssetsServerConfig serverConfig, AssetsResource resource, AssetsResourceVariant variant, int timeout)
    {
        ArgumentNullException.ThrowIfNull(variant);
        string url = AssetsService.RemoteAddress(serverConfig, variant);
        DownloadAndLoad(request, AssetsPaths.GetVariantCachePath(resource, variant), url, variant.requiredVersion, variant);
    }

    private void DownloadAndLoad(AssetRequest request, string relativeSavePath, string url, uint version, AssetsResourceVariant? variant)
    {
        ArgumentNullException.ThrowIfNull(request);
        request.State = AssetRequestState.Downloading;
        var file = service.CreateFileRequest(url, relativeSavePath, version);
        file.ContentCheck = request is BundleRequest ? AssetContentCheck.Bundle : AssetContentCheck.Image;
        request.FileDownloadRequest = file;
        file.StartDownload(
            p => { if (!request.IsDone) request.Progress = p; },
            f =>
            {
                if (variant != null && variant.DownloadRequest == request) variant.DownloadRequest = null;
                if (request.IsDone) return;
                LoadResourceFromFile(request, f.DownloadedFileLocation ?? relativeSavePath, TargetDirectory.PersistentDataPath);
            },
            f =>
            {
                if (variant != null && variant.DownloadRequest == request) variant.DownloadRequest = null;
                if (request.IsDone) return;
                request.Error = f.Error;
                request.StatusCode = f.StatusCode;
                request.State = AssetRequestState.Idle;
                request.Finish(false);
            });
    }
}
