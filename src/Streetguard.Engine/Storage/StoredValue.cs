namespace Streetguard.Engine.Storage;

/// <summary>
/// One cached preference. A float keeps its IEEE-754 bits in <see cref="Bits"/>, so it round-trips
/// exactly (NaN payloads and negative zero included) and compares by bits, not by value.
/// </summary>
internal readonly struct StoredValue : IEquatable<StoredValue>
{
    private StoredValue(PreferenceKind kind, int bits, string? text)
    {
        Kind = kind;
        Bits = bits;
        Text = text;
    }

    public PreferenceKind Kind { get; }

    /// <summary>The int32 value, or the float's bits.</summary>
    public int Bits { get; }

    public string? Text { get; }

    public static StoredValue FromInt(int value) => new(PreferenceKind.Int32, value, null);

    public static StoredValue FromFloat(float value) => new(PreferenceKind.Float32, BitConverter.SingleToInt32Bits(value), null);

    public static StoredValue FromFloatBits(int bits) => new(PreferenceKind.Float32, bits, null);

    public static StoredValue FromString(string value) => new(PreferenceKind.String, 0, value);

    public float AsFloat => BitConverter.Int32BitsToSingle(Bits);

    /// <summary>The value boxed as int, float or string, for tools.</summary>
    public object ToObject() => Kind switch
    {
        PreferenceKind.Int32 => Bits,
        PreferenceKind.Float32 => AsFloat,
        _ => Text ?? string.Empty,
    };

    public bool Equals(StoredValue other) =>
        Kind == other.Kind && Bits == other.Bits && string.Equals(Text, other.Text, StringComparison.Ordinal);

    public override bool Equals(object? obj) => obj is StoredValue other && Equals(other);

    public override int GetHashCode() => HashCode.Combine(Kind, Bits, Text);
}
