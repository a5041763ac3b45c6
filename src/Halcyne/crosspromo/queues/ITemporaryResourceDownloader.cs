namespace Halcyne.CrossPromo;

/// <summary>
/// The one operation the download scheduler needs of the assets service: fetch a file by address into the
/// temporary cache, or report the cached copy. Success may be reported before the call returns; either
/// callback may run on another thread. The failure callback gets the address (empty when unknown).
/// </summary>
public interface ITemporaryResourceDownloader
{
    void DownloadTemporaryResource(string url, uint resourceVersion, Action<string, string> succeeded, Action<string> failed);
}
