namespace Halcyne.Web;

/// <summary>Result codes of a <see cref="FileDownloadRequest"/> and their messages.</summary>
public static class FileDownloaderStatusCode
{
    public const int Success = 0;
    public const int UnknownError = 1;
    public const int Timeout = 2;
    public const int FileSaveFailed = 100;
    public const int NoSpaceOnDisk = 101;
    public const int FileAlreadyExist = 102;
    /// <summary>The body was larger than the request's size limit.</summary>
    public const int FileTooLarge = 103;
    public const int BadWebRequest = 400;
    public const int WebRequestCanceled = 401;
    public const int ServerError = 500;

    /// <summary>The message of a code; none for a value outside the table.</summary>
    public static string? GetMessage(int code) => code switch
    {
        Success => "File has been successfully downloaded.",
        UnknownError => "Unknown file downloading error.",
        Timeout => "Request timed out.",
        FileSaveFailed => "Unknown error while saving file on disk.",
        NoSpaceOnDisk => "Not enough space on disk to save file.",
        FileAlreadyExist => "Destination target file exists. Set OverwriteIfExists to true, if you want to enable file overwrites",
        FileTooLarge => "File is larger than the allowed size.",
        BadWebRequest => "Invalid web request.",
        WebRequestCanceled => "Web request has been cancelled.",
        ServerError => "Unknown server error.",
        _ => null,
    };

    /// <summary>Success for 2xx, <see cref="ServerError"/> for 5xx, <see cref="BadWebRequest"/> for everything else.</summary>
    public static int AnalyzeHttpStatusCode(int httpStatus) => httpStatus switch
    {
        < 200 => BadWebRequest,
        < 300 => Success,
        < 500 => BadWebRequest,
        < 600 => ServerError,
        _ => BadWebRequest,
    };
}
