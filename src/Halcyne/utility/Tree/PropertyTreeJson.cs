/*
 * Reads JSON text into a PropertyTree and writes such a tree back as JSON. Parse drives a Reader,
 * which moves a single position through the text by recursive descent and adds each value to the
 * tree under its name or array index. Values are kept as text together with a JsonObjectType, and
 * Write uses that kind to decide which of them go out without quotes. IsNumber serves both
 * directions, so a token read as a number is also written as one.
 */
using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Halcyne;

/// <summary>
/// JSON text to <see cref="PropertyTree"/> and back. The reader is our own because the configuration
/// tolerates bare words (kept as text with a warning), which strict readers refuse; the writer uses
/// the platform's writer, tab-indented.
/// </summary>
public static class PropertyTreeJson
{
    /// <summary>Containers nested deeper than this are refused: no real configuration comes close, and a
    /// hostile or damaged file must not overflow the reader's stack.</summary>
    public const int MaxDepth = 64;

    /// <summary>Texts longer than this (in characters) are refused before reading.</summary>
    public const int MaxLength = 8 << 20;

    /// <summary>
    /// Parses a JSON object; a malformed text, one nested deeper than <see cref="MaxDepth"/> or one longer
    /// than <see cref="MaxLength"/> throws <see cref="FormatException"/>.
    /// </summary>
    public static PropertyTree Parse(string json)
    {
        ArgumentNullException.ThrowIfNull(json);
        if (json.Length > MaxLength)
            throw new FormatException(string.Create(CultureInfo.InvariantCulture, $"Invalid JSON: {json.Length} characters, more than the {MaxLength} a configuration text may hold."));
        var reader = new Reader(json);
        reader.SkipWhitespace();
        // A byte order mark is not white space to char.IsWhiteSpace, so it is stepped over by
        // itself, with white space allowed on both sides.
        if (reader.Peek() == '\uFEFF') reader.Advance();
        reader.SkipWhitespace();
        // The root may be an array as well as an object. Empty text fails here, because Peek gives
        // '\0' at the end.
        var tree = reader.ReadContainer();
        reader.SkipWhitespace();
        if (!reader.AtEnd) throw reader.Fail("trailing characters");
        return tree;
    }

    public static string ToJson(PropertyTree tree)
    {
        ArgumentNullException.ThrowIfNull(tree);
        var buffer = new MemoryStream();
        var options = new JsonWriterOptions { Indented = true, IndentCharacter = '\t', IndentSize = 1, Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping, SkipValidation = true };
        // The writer must be disposed before the buffer is read, as disposing flushes what it
        // still holds.
        using (var writer = new Utf8JsonWriter(buffer, options)) Write(writer, tree);
        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    /// <summary>
    /// Recurses in key order. Array elements go out without their index keys, so their order in
    /// Keys alone sets their places.
    /// </summary>
    private static void Write(Utf8JsonWriter writer, PropertyTree tree)
    {
        if (tree.IsSequential) writer.WriteStartArray(); else writer.WriteStartObject();
        foreach (var key in tree.Keys)
        {
            if (!tree.IsSequential) writer.WritePropertyName(key);
            var sub = tree.GetPropertyTree(key);
            if (sub != null) { Write(writer, sub); continue; }
            // A key in Keys names either a sub-tree or a property, so the property exists once no
            // sub-tree was found.
            var property = tree.GetProperty(key)!;
            switch (property.Kind)
            {
                case JsonObjectType.Null: writer.WriteNullValue(); break;
                // The guards here and on the number case send text that does not fit its kind to
                // the default, which quotes it: a Number holding "1." is written as "1." in
                // quotes.
                case JsonObjectType.Boolean when property.Value is "true" or "false": writer.WriteBooleanValue(property.Value == "true"); break;
                // Written as it stands, so "1.50" keeps its last zero and long numbers lose no
                // digits.
                case JsonObjectType.Number when IsNumber(property.Value): writer.WriteRawValue(property.Value, skipInputValidation: true); break;
                default: writer.WriteStringValue(property.Value); break;
            }
        }
        if (tree.IsSequential) writer.WriteEndArray(); else writer.WriteEndObject();
    }

    /// <summary>
    /// True only if the whole token fits the grammar: "-0.5e+3" passes, while "", "-", ".5", "1."
    /// and "+1" do not.
    /// </summary>
    internal static bool IsNumber(string token)
    {
        // The JSON number grammar: -? int frac? exp?
        int i = 0, n = token.Length;
        if (i < n && token[i] == '-') i++;
        if (i >= n) return false;
        // A leading zero must stand alone: for "01" the index stops at 1, no fraction or exponent
        // follows, and the final length check gives false.
        if (token[i] == '0') i++;
        else if (char.IsAsciiDigit(token[i])) while (i < n && char.IsAsciiDigit(token[i])) i++;
        else return false;
        if (i < n && token[i] == '.')
        {
            i++;
            if (i >= n || !char.IsAsciiDigit(token[i])) return false;
            while (i < n && char.IsAsciiDigit(token[i])) i++;
        }
        if (i < n && (token[i] == 'e' || token[i] == 'E'))
        {
            i++;
            if (i < n && (token[i] == '+' || token[i] == '-')) i++;
            if (i >= n || !char.IsAsciiDigit(token[i])) return false;
            while (i < n && char.IsAsciiDigit(token[i])) i++;
        }
        return i == n;
    }

    /// <summary>
    /// Each read method expects the position on the first character of its item and leaves it just
    /// past the last one. A Reader serves one text and is not reused after a failure, since
    /// position and depth are not restored.
    /// </summary>
    private sealed class Reader(string text)
    {
        private int pos;
        private int depth;

        public bool AtEnd => pos >= text.Length;
        /// <summary>
        /// The '\0' at the end matches none of the expected characters, so callers reach their own
        /// error branch without a bounds check.
        /// </summary>
        public char Peek() => pos < text.Length ? text[pos] : '\0';
        public void Advance() => pos++;

        /// <summary>
        /// Returns the exception for the caller to throw, which lets the compiler see that the path
        /// ends there.
        /// </summary>
        public FormatException Fail(string what) => new(string.Create(CultureInfo.InvariantCulture, $"Invalid JSON at position {pos}: {what}."));

        public void SkipWhitespace()
        {
            while (pos < text.Length && char.IsWhiteSpace(text[pos])) pos++;
        }

        public PropertyTree ReadContainer()
        {
            char c = Peek();
            if (c is not ('{' or '[')) throw Fail("expected an object or an array");
            // Counted before descending and taken back on the way out, so only nesting adds up,
            // not siblings: 64 open brackets pass, the 65th throws.
            if (++depth > MaxDepth) throw Fail(string.Create(CultureInfo.InvariantCulture, $"nested deeper than {MaxDepth} levels"));
            var tree = c == '{' ? ReadObject() : ReadArray();
            depth--;
            return tree;
        }

        private PropertyTree ReadObject()
        {
            var tree = new PropertyTree();
            pos++;
            SkipWhitespace();
            if (Peek() == '}') { pos++; return tree; }
            while (true)
            {
                SkipWhitespace();
                if (Peek() != '"') throw Fail("expected a property name");
                string key = ReadString();
                SkipWhitespace();
                if (Peek() != ':') throw Fail("expected ':'");
                pos++;
                SkipWhitespace();
                ReadValueInto(tree, key);
                SkipWhitespace();
                char c = Peek();
                pos++;
                // After a comma the loop demands another name, so {"a":1,} fails with "expected a
                // property name".
                if (c == ',') continue;
                if (c == '}') return tree;
                // Steps back so that the message gives the position of the unexpected character,
                // not the one after it.
                pos--;
                throw Fail("expected ',' or '}'");
            }
        }

        private PropertyTree ReadArray()
        {
            var tree = new PropertyTree(isSequential: true);
            pos++;
            SkipWhitespace();
            if (Peek() == ']') { pos++; return tree; }
            for (int index = 0; ; index++)
            {
                SkipWhitespace();
                // Elements get the keys "0", "1" and so on. In [1,] the second call meets the
                // bracket, reads an empty token and fails with "expected a value".
                ReadValueInto(tree, index.ToString(CultureInfo.InvariantCulture));
                SkipWhitespace();
                char c = Peek();
                pos++;
                if (c == ',') continue;
                if (c == ']') return tree;
                pos--;
                throw Fail("expected ',' or ']'");
            }
        }

        /// <summary>
        /// Chooses by the first character. The value is read to its end before the tree may refuse
        /// the key, so for {"a":1,"a":2} the position still moves past the 2 while "a" stays 1.
        /// </summary>
        private void ReadValueInto(PropertyTree tree, string key)
        {
            char c = Peek();
            bool added;
            if (c is '{' or '[') added = tree.AddPropertyTree(key, ReadContainer());
            else if (c == '"') added = tree.AddProperty(key, ReadString(), JsonObjectType.String);
            else
            {
                string token = ReadBareToken();
                if (token.Length == 0) throw Fail("expected a value");
                var kind = token switch
                {
                    "true" or "false" => JsonObjectType.Boolean,
                    "null" => JsonObjectType.Null,
                    _ when IsNumber(token) => JsonObjectType.Number,
                    _ => JsonObjectType.String,
                };
                // Only unquoted tokens get here: yes or 01 is kept as text with a warning, and
                // ToJson later writes it in quotes.
                if (kind == JsonObjectType.String)
                    ConfigLog.Warning(string.Format(CultureInfo.InvariantCulture, "The value {0} is not a proper unescaped value in JSON. This will throw exceptions in future updates", token));
                added = tree.AddProperty(key, token, kind);
            }
            // A repeated key keeps its first value, as a dictionary-backed reader would.
            _ = added;
        }

        /// <summary>
        /// Gives an empty token when it starts on a stop character or at the end of the text.
        /// Quotes and opening brackets do not stop it, so a"b is one token.
        /// </summary>
        private string ReadBareToken()
        {
            int start = pos;
            while (pos < text.Length && text[pos] is not (',' or '}' or ']' or ':') && !char.IsWhiteSpace(text[pos])) pos++;
            return text[start..pos];
        }

        private string ReadString()
        {
            // Steps over the opening quote, which the callers have already checked.
            pos++;
            var sb = new StringBuilder();
            while (true)
            {
                if (pos >= text.Length) throw Fail("unterminated string");
                char c = text[pos++];
                if (c == '"') return sb.ToString();
                // Everything but a quote or backslash is taken as it is, raw line breaks and tabs
                // included.
                if (c != '\\') { sb.Append(c); continue; }
                if (pos >= text.Length) throw Fail("unterminated escape");
                char e = text[pos++];
                switch (e)
                {
                    case '"': sb.Append('"'); break;
                    case '\\': sb.Append('\\'); break;
                    case '/': sb.Append('/'); break;
                    case 'b': sb.Append('\b'); break;
                    case 'f': sb.Append('\f'); break;
                    case 'n': sb.Append('\n'); break;
                    case 'r': sb.Append('\r'); break;
                    case 't': sb.Append('\t'); break;
                    case 'u':
                        // The length test comes first because AsSpan would throw its own exception
                        // type on a text that ends too early.
                        if (pos + 4 > text.Length || !int.TryParse(text.AsSpan(pos, 4), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out int code))
                            throw Fail("bad unicode escape");
                        sb.Append((char)code);
                        pos += 4;
                        break;
                    default: throw Fail("bad escape");
                }
            }
        }
    }
}
