namespace GameResources;

/// <summary>Kinds of board skins and the small record the save file keeps for each owned skin.</summary>
public static class SkinsData
{
    public enum Type
    {
        Premium = 0,
    }

    /// <summary>
    /// One skin as the save file keeps it. The one-letter fields are what goes to disk; <see cref="Type"/> and
    /// <see cref="Number"/> read and write the same values.
    /// </summary>
    public struct SerializableData : IEquatable<SerializableData>
    {
        public SkinsData.Type a;
        public int b;

        public SerializableData(SkinsData.Type type, int number)
        {
            a = type;
            b = number;
        }

        public SkinsData.Type Type
        {
            readonly get => a;
            set => a = value;
        }

        public int Number
        {
            readonly get => b;
            set => b = value;
        }

        public readonly bool Equals(SerializableData other) => a == other.a && b == other.b;

        public override readonly bool Equals(object? obj) => obj is SerializableData other && Equals(other);

        public override readonly int GetHashCode() => HashCode.Combine((int)a, b);

        public override readonly string ToString() => $"{a}:{b}";

        public static bool operator ==(SerializableData left, SerializableData right) => left.Equals(right);

        public static bool operator !=(SerializableData left, SerializableData right) => !left.Equals(right);
    }
}
