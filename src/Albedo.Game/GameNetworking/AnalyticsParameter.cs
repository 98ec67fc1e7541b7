using System.Globalization;

namespace GameNetworking;

/// <summary>One named value of an analytics event: a text, a whole number or a real number.</summary>
public readonly struct AnalyticsParameter
{
    public enum Kind : byte
    {
        Text = 0,
        Integer = 1,
        Double = 2,
    }

    private AnalyticsParameter(string name, Kind kind, string? text, long integer, double real)
    {
        Name = name;
        ValueKind = kind;
        TextValue = text;
        IntegerValue = integer;
        DoubleValue = real;
    }

    public string Name { get; }

    public Kind ValueKind { get; }

    public string? TextValue { get; }

    public long IntegerValue { get; }

    public double DoubleValue { get; }

    public static AnalyticsParameter Text(string name, string value) => new(name, Kind.Text, value, 0, 0d);

    public static AnalyticsParameter Integer(string name, long value) => new(name, Kind.Integer, null, value, 0d);

    public static AnalyticsParameter Double(string name, double value) => new(name, Kind.Double, null, 0, value);

    /// <summary>The value as the readable text of a record shows it (invariant digits).</summary>
    public string ValueText => ValueKind switch
    {
        Kind.Integer => IntegerValue.ToString(CultureInfo.InvariantCulture),
        Kind.Double => DoubleValue.ToString("R", CultureInfo.InvariantCulture),
        _ => TextValue ?? string.Empty,
    };
}
