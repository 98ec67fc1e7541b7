/*
 * Pins how close two values must be for Approx.Equal to call them equal, with pairs on either side
 * of each limit.
 */
using System.Numerics;
using Albedo.Engine.Core;

namespace Albedo.Engine.Tests;

public class ApproxTests
{
    /// <summary>
    /// The allowed gap grows with the operands: 0.5 passes at 1e6, while 0.00001 already fails at
    /// 1.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, true)]
    [InlineData(1f, 1.0000001f, true)]
    [InlineData(1f, 1.00001f, false)]
    [InlineData(0f, 1e-45f, true)]
    [InlineData(0f, 1e-43f, false)]
    [InlineData(1e6f, 1e6f + 0.5f, true)]
    [InlineData(1e6f, 1e6f + 2f, false)]
    public void FloatsCompareRelatively(float a, float b, bool equal) => Assert.Equal(equal, Approx.Equal(a, b));

    [Fact]
    public void VectorsCompareBySquaredDistance()
    {
        // A z gap of 0.000009 squares to about 8.1e-11 and passes; 0.00002 squares to about 4e-10
        // and fails.
        Assert.True(Approx.Equal(new Vector3(1, 2, 3), new Vector3(1, 2, 3.000009f)));
        Assert.False(Approx.Equal(new Vector3(1, 2, 3), new Vector3(1, 2, 3.00002f)));
        Assert.True(Approx.Equal(new Color(1, 0, 0), new Color(1, 0, 0.000005f)));
        Assert.False(Approx.Equal(new Color(1, 0, 0), new Color(1, 0, 0.001f)));
    }
}
