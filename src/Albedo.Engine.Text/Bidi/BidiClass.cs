namespace Albedo.Engine.Text.Bidi;

/// <summary>The bidirectional character types the resolver works with (explicit embeddings are not used).</summary>
internal enum BidiClass : byte
{
    L,
    R,
    AL,
    EN,
    ES,
    ET,
    AN,
    CS,
    NSM,
    BN,
    B,
    S,
    WS,
    ON,
}
