/*
 * Picks the formatting call by the count each constructor stores in argsCount. Up to three
 * arguments sit in fields of their own, others in an array, and Logger.LogFormat calls GetMessage
 * once for each accepting configuration.
 */
using System.Globalization;

namespace Halcyne.FilteredLogger;

/// <summary>A format and its arguments, kept unformatted until a sink accepts the message.</summary>
public readonly struct MessageArgs
{
    /// <summary><see cref="argsCount"/> when the arguments are in <see cref="parameters"/>.</summary>
    public const short ArrayCount = short.MaxValue;

    public readonly string format;
    public readonly object? arg1;
    public readonly object? arg2;
    public readonly object? arg3;
    public readonly short argsCount;
    public readonly object?[]? parameters;

    public MessageArgs(string format) { this.format = format; arg1 = arg2 = arg3 = null; argsCount = 0; parameters = null; }
    /// <summary>
    /// An object array as second argument binds here, not to arg1. A null array is accepted now and
    /// throws only in GetMessage.
    /// </summary>
    public MessageArgs(string format, object?[]? parameters) { this.format = format; arg1 = arg2 = arg3 = null; argsCount = ArrayCount; this.parameters = parameters; }
    public MessageArgs(string format, object? arg1) { this.format = format; this.arg1 = arg1; arg2 = arg3 = null; argsCount = 1; parameters = null; }
    public MessageArgs(string format, object? arg1, object? arg2) { this.format = format; this.arg1 = arg1; this.arg2 = arg2; arg3 = null; argsCount = 2; parameters = null; }
    public MessageArgs(string format, object? arg1, object? arg2, object? arg3) { this.format = format; this.arg1 = arg1; this.arg2 = arg2; this.arg3 = arg3; argsCount = 3; parameters = null; }

    public string GetMessage()
    {
        // The culture is that of the thread at the moment of formatting, not of construction.
        var culture = CultureInfo.CurrentCulture;
        // With a count of 0 the format is returned untouched, so "{0}" stays as written and braces
        // need no escaping.
        return argsCount switch
        {
            0 => format,
            1 => string.Format(culture, format, arg1),
            2 => string.Format(culture, format, arg1, arg2),
            3 => string.Format(culture, format, arg1, arg2, arg3),
            _ => string.Format(culture, format, parameters ?? throw new ArgumentNullException(nameof(parameters))),
        };
    }
}
