using System.Globalization;

namespace Tolvane.HyperCasual;

/// <summary>The text form of a property-list value, as the SDK reads its local configuration.</summary>
internal static class PropertyListText
{
    public static string Of(object? value) => value switch
    {
        null => "",
        string s => s,
        bool b => b ? "True" : "False",
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        _ => value.ToString() ?? "",
    };
}
