using Halcyne.Privacy;

namespace Halcyne.AdvertisingId;

#pragma warning disable CA1051 // configuration records: the fields are their data

/// <summary>How the advertising identifier behaves off the device build, and the desktop stand-in's settings.</summary>
public class AdvertisingIdConfigNode : ConfigNode
{
    public const string NodeKey = "advertising_id";
    public const string DefaultNodeFileName = "Advertising ID Config Node";

    public bool maskAdvertisingIdConsentValueWhenNotRequired;
    public ConsentStatus editorAdvertisingIdConsentStatus;

    [DontSerializeToConfig]
    public string editorAdvertisingId = string.Empty;

    /// <summary>False makes the desktop stand-in answer "not supported".</summary>
    public bool desktopSupported = true;

    /// <summary>How long the desktop stand-in takes to answer.</summary>
    public float desktopAnswerDelaySeconds = 0.05f;

    public override string Key => NodeKey;
}
#pragma warning restore CA1051
