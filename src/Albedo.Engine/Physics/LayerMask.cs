/*
 * Keeps a set of layers as bits of one int.
 */
namespace Albedo.Engine.Physics;

public static class LayerMask
{
    public const int Everything = ~0;

    /// <summary>
    /// Layer 3 gives 8; the shift count wraps at 32.
    /// </summary>
    public static int Of(int layer) => 1 << layer;

    public static bool Contains(int mask, int layer) => (mask & (1 << layer)) != 0;
}
