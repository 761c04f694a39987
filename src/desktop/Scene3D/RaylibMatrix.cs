using System.Numerics;

namespace Desktop.Scene3D;

/// <summary>Raylib's matrix arithmetic, reproduced where the renderer hands GL a matrix Raylib would otherwise have made.</summary>
public static class RaylibMatrix
{
    /// <summary>
    /// Raylib's MatrixMultiply, operation for operation, on the matrices as Raylib-cs lays them
    /// out: the program gets exactly the matrix DrawMesh would have given it, so no pixel moves.
    /// </summary>
    public static unsafe Matrix4x4 Multiply(Matrix4x4 left, Matrix4x4 right)
    {
        Matrix4x4 result = default;
        // Raylib's m(n) lies at float (n % 4) * 4 + n / 4 of the struct.
        float* l = (float*)&left, r = (float*)&right, o = (float*)&result;
        for (int i = 0; i < 4; i++)
            for (int j = 0; j < 4; j++)
            {
                float sum = l[At(4 * i)] * r[At(j)];
                sum += l[At(4 * i + 1)] * r[At(4 + j)];
                sum += l[At(4 * i + 2)] * r[At(8 + j)];
                sum += l[At(4 * i + 3)] * r[At(12 + j)];
                o[At(4 * i + j)] = sum;
            }
        return result;
    }

    static int At(int n) => n % 4 * 4 + n / 4;
}
