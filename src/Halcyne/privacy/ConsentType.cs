using System.Text;

namespace Halcyne.Privacy;

/// <summary>The privacy decisions the user can make. The numeric values are stored and must not change.</summary>
[Flags]
public enum ConsentType
{
    None = 0,
    PrivacyPolicy = 1,
    Analytics = 2,
    Profiling = 4,
    AdvertisingIdentifier = 8,
    Over16YearsOld = 16,
    All = 31,
}

/// <summary>The state of one decision. The numeric values are stored and must not change.</summary>
public enum ConsentStatus
{
    Unknown = 0,
    Granted = 1,
    Denied = 2,
}

/// <summary>How consent types are written into log texts and storage keys.</summary>
public static class ConsentTypeNames
{
    /// <summary>The five single types, in ascending value order.</summary>
    public static readonly IReadOnlyList<ConsentType> SingleTypes =
        [ConsentType.PrivacyPolicy, ConsentType.Analytics, ConsentType.Profiling, ConsentType.AdvertisingIdentifier, ConsentType.Over16YearsOld];

    /// <summary>True for exactly one of the five single types.</summary>
    public static bool IsSingle(ConsentType type) => SingleTypes.Contains(type);

    /// <summary>
    /// The enumeration's name for a single type; a mask as the names of its bits joined by ", " in ascending
    /// value order; 0 is "None" and 31 "All". Bits outside <see cref="ConsentType.All"/> are written as their number.
    /// </summary>
    public static string Format(ConsentType mask)
    {
        if (mask == ConsentType.None) return nameof(ConsentType.None);
        if (mask == ConsentType.All) return nameof(ConsentType.All);
        var text = new StringBuilder();
        foreach (var single in SingleTypes)
        {
            if ((mask & single) == 0) continue;
            if (text.Length > 0) text.Append(", ");
            text.Append(single.ToString());
        }
        int rest = (int)(mask & ~ConsentType.All);
        if (rest != 0)
        {
            if (text.Length > 0) text.Append(", ");
            text.Append(rest.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }
        return text.ToString();
    }
}
