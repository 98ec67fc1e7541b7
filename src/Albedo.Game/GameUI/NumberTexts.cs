using System.Globalization;

namespace GameUI;

/// <summary>Decimal texts of small numbers, made once: counters that change during play never build a string.</summary>
public static class NumberTexts
{
    public const int CACHED = 1000;

    private static readonly string[] Texts = Build();

    private static string[] Build()
    {
        var texts = new string[CACHED];
        for (int i = 0; i < CACHED; i++)
            texts[i] = i.ToString(CultureInfo.InvariantCulture);
        return texts;
    }

    public static string Get(int value) =>
        (uint)value < CACHED ? Texts[value] : value.ToString(CultureInfo.InvariantCulture);
}
