// The scene's programs get the matrix Raylib's DrawMesh would have made, to the bit: a
// reordered sum would move edge pixels and break the recorded pictures.
using System.Numerics;
using Desktop.Scene3D;
using Xunit;

namespace Tests.Desktop;

public class RaylibMatrixTests
{
    [Fact]
    public void Multiply_gives_Raylibs_own_product_bit_for_bit()
    {
        var rng = new Random(3);
        float F() => (float)((rng.NextDouble() * 2 - 1) * Math.Pow(10, rng.Next(-3, 4)));
        Matrix4x4 M() => new(F(), F(), F(), F(), F(), F(), F(), F(), F(), F(), F(), F(), F(), F(), F(), F());
        for (int n = 0; n < 2000; n++)
        {
            Matrix4x4 a = M(), b = M();
            var expected = Raylib_cs.Raymath.MatrixMultiply(a, b);
            var got = RaylibMatrix.Multiply(a, b);
            for (int i = 0; i < 4; i++)
                for (int j = 0; j < 4; j++)
                    Assert.Equal(BitConverter.SingleToInt32Bits(expected[i, j]), BitConverter.SingleToInt32Bits(got[i, j]));
        }
    }
}
