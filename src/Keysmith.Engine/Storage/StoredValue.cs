namespace Keysmith.Engine.Storage;

/// <summary>One stored value with its type.</summary>
internal readonly struct StoredValue
{
    public readonly StoredKind Kind;
    public readonly int Int;
    public readonly float Float;
    /// <summary>The string of a string value; null for the other kinds.</summary>
    public readonly string? Text;

    StoredValue(StoredKind kind, int intValue, float floatValue, string? text)
    {
        Kind = kind;
        Int = intValue;
        Float = floatValue;
        Text = text;
    }

    public static StoredValue OfInt(int value) => new(StoredKind.Int, value, 0f, null);

    public static StoredValue OfFloat(float value) => new(StoredKind.Float, 0, value, null);

    public static StoredValue OfString(string value)
    {
        // Rejecting null here means a value built as String has text, even if empty.
        ArgumentNullException.ThrowIfNull(value);
        return new StoredValue(StoredKind.String, 0, 0f, value);
    }

    /// <summary>Floats compare by bits, so NaN equals itself and -0 differs from 0.</summary>
    public bool SameAs(in StoredValue other) =>
        Kind == other.Kind && Kind switch
        {
            StoredKind.Int => Int == other.Int,
            StoredKind.Float => BitConverter.SingleToInt32Bits(Float) == BitConverter.SingleToInt32Bits(other.Float),
            _ => string.Equals(Text, other.Text, StringComparison.Ordinal),
        };

    /// <summary>
    /// Any kind other than Int or Float, including an undefined number, gives "a string".
    /// </summary>
    public static string Describe(StoredKind kind) => kind switch
    {
        StoredKind.Int => "an integer",
        StoredKind.Float => "a float",
        _ => "a string",
    };
}
