/*
 * Checks the configuration text shipped with the program against the code that reads it. One test
 * compares the build-time hash with an MD5 computed over the same text, and the other reads typed
 * nodes out of the loaded config and pins their shipped values. Both open an EngineHost before
 * touching ConfigTools.
 */
using System.Security.Cryptography;
using System.Text;
using Halcyne.Utility;

namespace Halcyne.Tests.Config;

public class ShippedConfigTests
{
    [Fact]
    public void Build_time_hash_equals_the_md5_of_the_shipped_text()
    {
        using var host = new EngineHost();
        var text = Snackwick.Engine.BuiltinResources.LoadText(ConfigTools.ConfigResourcePath);
        Assert.False(string.IsNullOrEmpty(text));
        // The expected hash is lower-case hex of the UTF-8 bytes, worked out here with the
        // platform's own MD5. The next assertion then ties the project's helper to the same value.
        Assert.Equal(ConfigHash.HashValue, Convert.ToHexStringLower(MD5.HashData(Encoding.UTF8.GetBytes(text!))));
        Assert.Equal(ConfigHash.HashValue, CryptographyUtility.MD5(text!));

        ConfigTools.LoadConfig();
        Assert.True(ConfigTools.IsHashValid);
    }

    [Fact]
    public void Shipped_nodes_read_as_their_types()
    {
        using var host = new EngineHost();
        var config = ConfigTools.LoadConfig();
        var facade = config.GetDeserializedPropertyTree<ServicesFacadeConfigNode>(ServicesFacadeConfigNode.NodeKey);
        Assert.True(facade.initializeCoreAutomatically);
        Assert.Equal(typeof(Halcyne.Firebase.FirebaseRemoteConfigHandler).FullName, facade.remoteConfigHandlerTypeName);
        Assert.False(config.GetDeserializedPropertyTree<DiagnosticsConfig>(DiagnosticsConfig.NodeKey).throwExceptions);
        var logger = config.GetConfigNode<FilteredLoggerConfigurator.LoggerConfiguratorConfigNode>()!;
        // Flags compare as a whole, so an extra severity in the shipped filter fails this as
        // surely as a missing one.
        Assert.Equal(Severity.Warning | Severity.Error, logger.TypeFilter);
        Assert.Equal(typeof(FilteredLogger.Output.EngineLogOutput), logger.OutputProviderType);
    }
}
