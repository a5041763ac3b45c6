/*
 * Tracks one asset request from its start to its end, apart from the transfer itself, which sits
 * behind FileDownloadRequest. The base class holds the outcome and closes a request through either
 * Finish or CancelDownload; both leave Progress at 1, IsDone true and State Idle. The generic
 * layer overrides those members to run the base first and raise its events afterwards, so
 * listeners of Finished read the final values. The concrete types add just the property that
 * carries the loaded result.
 */
namespace Halcyne.Assets;

/// <summary>The common part of texture and bundle requests. Main thread only.</summary>
public class AssetRequest : IAssetRequest
{
    private float progress;

    /// <summary>The file download behind this request, when it downloads.</summary>
    public IAssetFileDownloadRequest? FileDownloadRequest { get; set; }

    public virtual AssetRequestState State { get; set; }
    public virtual bool IsDone { get; protected set; }
    public virtual bool IsSuccessful { get; protected set; }
    public virtual string? Error { get; set; }
    public virtual int StatusCode { get; set; }

    public virtual float Progress
    {
        get => progress;
        set => progress = value;
    }

    /// <summary>
    /// Set Error and StatusCode before calling with false: an empty Error gets both replaced by the
    /// unknown-error values, while a filled one keeps both. Success leaves both untouched.
    /// </summary>
    public virtual void Finish(bool success)
    {
        if (success)
        {
            IsSuccessful = true;
            Log.Info("Asset request has been completed.");
        }
        else
        {
            IsSuccessful = false;
            if (string.IsNullOrEmpty(Error))
            {
                Error = "Unknown texture request error.";
                StatusCode = AssetsRequestStatusCode.UnknownError;
                Log.Error("Asset request finished with an unknown error.");
            }
            else
            {
                Log.ErrorFormat("Asset request finished with an error: \"{0}\".", Error);
            }
        }
        // Goes through the virtual setter, so in a typed request ProgressUpdated fires with 1
        // while IsDone and State still hold their earlier values.
        Progress = 1f;
        IsDone = true;
        State = AssetRequestState.Idle;
    }

    public virtual void CancelDownload()
    {
        if (State != AssetRequestState.Downloading)
        {
            Log.Warning("Cannot cancel request which is currently not downloading file.");
            return;
        }
        // Without a file download there is nothing to stop, yet the request is still closed as
        // cancelled.
        FileDownloadRequest?.CancelDownload();
        IsSuccessful = false;
        Error = "Client closed the request.";
        StatusCode = AssetsRequestStatusCode.ClientClosedRequest;
        Progress = 1f;
        IsDone = true;
        State = AssetRequestState.Idle;
    }
}

/// <summary>The events of a typed request: each reports the request as the interface its listeners know.</summary>
public abstract class AssetRequest<TRequest> : AssetRequest where TRequest : class, IAssetRequest
{
    public event Action<TRequest>? Finished;
    public event Action<TRequest>? ProgressUpdated;

    /// <summary>
    /// The constraint does not tie this class to TRequest, hence the cast through object; a
    /// subclass that does not implement its own TRequest fails here at run time.
    /// </summary>
    private TRequest Self => (TRequest)(object)this;

    public override float Progress
    {
        get => base.Progress;
        set
        {
            base.Progress = value;
            ProgressUpdated?.Invoke(Self);
        }
    }

    public override void Finish(bool success)
    {
        base.Finish(success);
        Finished?.Invoke(Self);
    }

    public override void CancelDownload()
    {
        base.CancelDownload();
        if (StatusCode == AssetsRequestStatusCode.ClientClosedRequest) Finished?.Invoke(Self);
    }
}

/// <summary>A request that ends in a texture.</summary>
public class TextureRequest : AssetRequest<ITextureRequest>, ITextureRequest
{
    public Snackwick.Engine.Texture2D? LoadedTexture { get; set; }
}

/// <summary>A request that ends in a loaded bundle.</summary>
public class BundleRequest : AssetRequest<IBundleRequest>, IBundleRequest
{
    public AssetBundle? Bundle { get; set; }
}
