using System.Globalization;
using System.Reflection;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

namespace Tobrisca.Core;

/// <summary>
/// The one JSON setup shared by the rules texts, the save and server bodies.
/// Keys are field names (any letter case on reading), records are filled in place over their
/// constructor defaults, seven enumerations travel by name and every other one by number.
/// </summary>
public static class TobriscaJson
{
    /// <summary>The shared options; read-only, so no caller can change them.</summary>
    public static readonly JsonSerializerOptions Options = CreateOptions(clampNumbers: false);

    // State texts (saves, houses from the server) are read with numbers beyond a field's type clamped to the
    // type's range instead of refused, so one absurd count never costs the whole house; the guard then brings
    // each field within its own bound. Rules texts stay strict.
    static readonly JsonSerializerOptions StateOptions = CreateOptions(clampNumbers: true);

    static JsonSerializerOptions CreateOptions(bool clampNumbers)
    {
        var o = new JsonSerializerOptions
        {
            IncludeFields = true,
            PropertyNameCaseInsensitive = true,
            PreferredObjectCreationHandling = JsonObjectCreationHandling.Populate,
            UnmappedMemberHandling = JsonUnmappedMemberHandling.Skip,
            NumberHandling = JsonNumberHandling.Strict,
            WriteIndented = true,
            IndentCharacter = ' ',
            IndentSize = 2,
            NewLine = "\n",
            DefaultIgnoreCondition = JsonIgnoreCondition.Never,
            AllowTrailingCommas = false,
            ReadCommentHandling = JsonCommentHandling.Disallow,
            MaxDepth = 64,
        };
        o.Converters.Add(new NamedEnumConverter<Rarity>());
        o.Converters.Add(new NamedEnumConverter<Profession>());
        o.Converters.Add(new NamedEnumConverter<NeedKind>());
        o.Converters.Add(new NamedEnumConverter<ItemKind>());
        o.Converters.Add(new NamedEnumConverter<Placement>());
        o.Converters.Add(new NamedEnumConverter<ConsumableKind>());
        o.Converters.Add(new NamedEnumConverter<Sex>());
        if (clampNumbers)
        {
            o.Converters.Add(new ClampedDoubleConverter());
            o.Converters.Add(new StrictValueConverter<int>("a whole number", (ref Utf8JsonReader r) => (int)ClampWhole(ref r, int.MinValue, int.MaxValue), (w, v) => w.WriteNumberValue(v)));
            o.Converters.Add(new StrictValueConverter<long>("a whole number", (ref Utf8JsonReader r) => ClampWhole(ref r, long.MinValue, long.MaxValue), (w, v) => w.WriteNumberValue(v)));
            o.Converters.Add(new NumberedEnumConverter<SabotageCard>());
        }
        else
        {
            o.Converters.Add(new DoubleConverter());
            o.Converters.Add(new StrictValueConverter<int>("a whole number", (ref Utf8JsonReader r) => r.GetInt32(), (w, v) => w.WriteNumberValue(v)));
            o.Converters.Add(new StrictValueConverter<long>("a whole number", (ref Utf8JsonReader r) => r.GetInt64(), (w, v) => w.WriteNumberValue(v)));
        }
        o.Converters.Add(new SingleConverter());
        o.Converters.Add(new BoolConverter());
        var resolver = new DefaultJsonTypeInfoResolver();
        resolver.Modifiers.Add(FieldsFirst);
        o.TypeInfoResolver = resolver;
        o.MakeReadOnly();
        return o;
    }

    // The reflection contract lists properties before fields; records are field-first (read-only
    // properties such as counts trail their fields), each group keeping declaration order.
    static void FieldsFirst(JsonTypeInfo info)
    {
        if (info.Kind != JsonTypeInfoKind.Object || info.Properties.Count < 2) return;
        var ordered = info.Properties.Where(p => p.AttributeProvider is FieldInfo)
            .Concat(info.Properties.Where(p => p.AttributeProvider is not FieldInfo)).ToList();
        info.Properties.Clear();
        foreach (var p in ordered) info.Properties.Add(p);
    }

    /// <summary>
    /// Reads a <typeparamref name="T"/> from <paramref name="json"/>, starting from a freshly constructed one.
    /// Returns null only for the JSON text <c>null</c>. Throws <see cref="JsonException"/> with the path of
    /// the offending value on bad input.
    /// </summary>
    public static T? Read<T>(string json) => JsonSerializer.Deserialize<T>(json, Options);

    /// <summary>
    /// As <see cref="Read{T}"/> for a state text: a number too large for its type (a count of 1e23, a double of
    /// 1e400) reads as the nearest value the type holds instead of failing; a fraction where a whole number
    /// belongs still fails.
    /// </summary>
    internal static T? ReadState<T>(string json) => JsonSerializer.Deserialize<T>(json, StateOptions);

    /// <summary>Writes <paramref name="value"/> as indented JSON with "\n" line ends.</summary>
    public static string Write<T>(T value) => JsonSerializer.Serialize(value, Options);

    /// <summary>A one-line description of a reader error that names the place in the text.</summary>
    public static string Describe(JsonException e)
    {
        string msg = e.Message;
        if (e.Path != null && !msg.Contains("Path:", StringComparison.Ordinal))
            msg += " Path: " + e.Path + (e.LineNumber is long ln ? " | line " + (ln + 1).ToString(CultureInfo.InvariantCulture) : "");
        return msg;
    }

    // Shortest round-trip form that always shows a decimal part ("24.0", "1.0E+20").
    internal static string FormatDouble(double v, string typeName)
    {
        if (!double.IsFinite(v))
            throw new JsonException($"Cannot write the non-finite {typeName} value {v.ToString(CultureInfo.InvariantCulture)} as JSON.");
        string s = v.ToString("R", CultureInfo.InvariantCulture);
        int e = s.IndexOfAny(['E', 'e']);
        string mantissa = e < 0 ? s : s[..e];
        if (!mantissa.Contains('.'))
            s = e < 0 ? s + ".0" : mantissa + ".0" + s[e..];
        return s;
    }

    internal static JsonException NullNumber(string what) =>
        new($"JSON null is not allowed where {what} is expected.");

    sealed class NamedEnumConverter<T> : JsonConverter<T> where T : struct, Enum
    {
        static readonly string[] Names = Enum.GetNames<T>();
        static readonly T[] Values = Enum.GetValues<T>();

        public override T Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            switch (reader.TokenType)
            {
                case JsonTokenType.String:
                    return FromName(reader.GetString()!);
                case JsonTokenType.Number:
                    if (reader.TryGetInt32(out int n))
                    {
                        foreach (var v in Values)
                            if (Convert.ToInt32(v, CultureInfo.InvariantCulture) == n) return v;
                    }
                    throw new JsonException($"{reader.GetDouble().ToString(CultureInfo.InvariantCulture)} is not a value of {typeof(T).Name} (expected one of {string.Join(", ", Names)}).");
                case JsonTokenType.Null:
                    throw new JsonException($"JSON null is not allowed where a {typeof(T).Name} is expected.");
                default:
                    throw new JsonException($"Expected a {typeof(T).Name} name or number, found {reader.TokenType}.");
            }
        }

        static T FromName(string name)
        {
            for (int i = 0; i < Names.Length; i++)
                if (string.Equals(Names[i], name, StringComparison.OrdinalIgnoreCase)) return Values[i];
            throw new JsonException($"Unknown {typeof(T).Name} name \"{name}\" (expected one of {string.Join(", ", Names)}).");
        }

        public override void Write(Utf8JsonWriter writer, T value, JsonSerializerOptions options) =>
            writer.WriteStringValue(NameOf(value));

        public override T ReadAsPropertyName(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            string s = reader.GetString()!;
            if (int.TryParse(s, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int n))
            {
                foreach (var v in Values)
                    if (Convert.ToInt32(v, CultureInfo.InvariantCulture) == n) return v;
                throw new JsonException($"{s} is not a value of {typeof(T).Name} (expected one of {string.Join(", ", Names)}).");
            }
            return FromName(s);
        }

        public override void WriteAsPropertyName(Utf8JsonWriter writer, T value, JsonSerializerOptions options) =>
            writer.WritePropertyName(NameOf(value));

        static string NameOf(T value) =>
            Enum.IsDefined(value) ? value.ToString()
                : throw new JsonException($"Cannot write {Convert.ToInt32(value, CultureInfo.InvariantCulture)}: not a value of {typeof(T).Name}.");
    }

    sealed class DoubleConverter : JsonConverter<double>
    {
        public override double Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            if (reader.TokenType == JsonTokenType.Null) throw NullNumber("a number");
            if (reader.TokenType != JsonTokenType.Number) throw new JsonException($"Expected a number, found {reader.TokenType}.");
            if (!reader.TryGetDouble(out double v) || !double.IsFinite(v))
                throw new JsonException($"Number out of range: {System.Text.Encoding.UTF8.GetString(reader.ValueSpan)}.");
            return v;
        }

        public override void Write(Utf8JsonWriter writer, double value, JsonSerializerOptions options) =>
            writer.WriteRawValue(FormatDouble(value, "double"), skipInputValidation: true);
    }

    sealed class SingleConverter : JsonConverter<float>
    {
        public override float Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            if (reader.TokenType == JsonTokenType.Null) throw NullNumber("a number");
            if (reader.TokenType != JsonTokenType.Number) throw new JsonException($"Expected a number, found {reader.TokenType}.");
            if (!reader.TryGetSingle(out float f) || !float.IsFinite(f))
                throw new JsonException($"Number out of range: {System.Text.Encoding.UTF8.GetString(reader.ValueSpan)}.");
            return f;
        }

        // Through the float's own shortest form, so 0.1f stays "0.1" and not "0.10000000149011612".
        public override void Write(Utf8JsonWriter writer, float value, JsonSerializerOptions options) =>
            writer.WriteRawValue(FormatDouble(double.Parse(value.ToString("R", CultureInfo.InvariantCulture), CultureInfo.InvariantCulture), "float"), skipInputValidation: true);
    }

    // The number token as a double; beyond a double's range it is the largest finite double of its sign.
    static double WideDouble(ref Utf8JsonReader reader)
    {
        if (reader.TryGetDouble(out double v) && double.IsFinite(v)) return v;
        byte first = reader.HasValueSequence ? reader.ValueSequence.FirstSpan[0] : reader.ValueSpan[0];
        return first == (byte)'-' ? double.MinValue : double.MaxValue;
    }

    // A whole number kept within [min, max]; a fraction is no whole number and fails as before.
    static long ClampWhole(ref Utf8JsonReader reader, long min, long max)
    {
        if (reader.TryGetInt64(out long n)) return Math.Clamp(n, min, max);
        double d = WideDouble(ref reader);
        if (Math.Abs(d) < 1e18 && Math.Floor(d) != d) throw new FormatException();
        if (d <= min) return min;
        if (d >= max) return max;
        return (long)d;
    }

    sealed class ClampedDoubleConverter : JsonConverter<double>
    {
        public override double Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            if (reader.TokenType == JsonTokenType.Null) throw NullNumber("a number");
            if (reader.TokenType != JsonTokenType.Number) throw new JsonException($"Expected a number, found {reader.TokenType}.");
            return WideDouble(ref reader);
        }

        public override void Write(Utf8JsonWriter writer, double value, JsonSerializerOptions options) =>
            writer.WriteRawValue(FormatDouble(value, "double"), skipInputValidation: true);
    }

    // An enumeration that travels by number, read with the number kept within an int; a value outside the
    // enumeration comes through for the guard to mend.
    sealed class NumberedEnumConverter<T> : JsonConverter<T> where T : struct, Enum
    {
        public override T Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            if (reader.TokenType == JsonTokenType.Null) throw new JsonException($"JSON null is not allowed where a {typeof(T).Name} is expected.");
            if (reader.TokenType != JsonTokenType.Number) throw new JsonException($"Expected a {typeof(T).Name} number, found {reader.TokenType}.");
            long n;
            try { n = ClampWhole(ref reader, int.MinValue, int.MaxValue); }
            catch (FormatException) { throw new JsonException($"Expected a whole {typeof(T).Name} number."); }
            int i = (int)n;
            return System.Runtime.CompilerServices.Unsafe.As<int, T>(ref i);
        }

        public override void Write(Utf8JsonWriter writer, T value, JsonSerializerOptions options) =>
            writer.WriteNumberValue(Convert.ToInt32(value, CultureInfo.InvariantCulture));
    }

    delegate TV ReadValue<TV>(ref Utf8JsonReader reader);

    sealed class StrictValueConverter<TV>(string what, ReadValue<TV> read, Action<Utf8JsonWriter, TV> write) : JsonConverter<TV>
    {
        public override TV Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            if (reader.TokenType == JsonTokenType.Null) throw NullNumber(what);
            if (reader.TokenType != JsonTokenType.Number) throw new JsonException($"Expected {what}, found {reader.TokenType}.");
            try { return read(ref reader); }
            catch (FormatException) { throw new JsonException($"Expected {what} within range, found {Raw(ref reader)}."); }
        }

        static string Raw(ref Utf8JsonReader reader) => System.Text.Encoding.UTF8.GetString(reader.ValueSpan);

        public override void Write(Utf8JsonWriter writer, TV value, JsonSerializerOptions options) => write(writer, value);
    }

    sealed class BoolConverter : JsonConverter<bool>
    {
        public override bool Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options) =>
            reader.TokenType switch
            {
                JsonTokenType.True => true,
                JsonTokenType.False => false,
                JsonTokenType.Null => throw new JsonException("JSON null is not allowed where true or false is expected."),
                _ => throw new JsonException($"Expected true or false, found {reader.TokenType}."),
            };

        public override void Write(Utf8JsonWriter writer, bool value, JsonSerializerOptions options) => writer.WriteBooleanValue(value);
    }
}
