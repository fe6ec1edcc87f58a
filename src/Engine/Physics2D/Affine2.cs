using System.Numerics;

namespace Engine;

/// <summary>A 2D affine map: world = (A·x + C·y + Tx, B·x + D·y + Ty).</summary>
internal readonly record struct Affine2(float A, float B, float C, float D, float Tx, float Ty)
{
    public Vector2 Point(Vector2 p) => new(A * p.X + C * p.Y + Tx, B * p.X + D * p.Y + Ty);
    public Vector2 Vector(Vector2 v) => new(A * v.X + C * v.Y, B * v.X + D * v.Y);

    /// <summary>False when the map squashes the plane to a line or a point.</summary>
    public bool TryInvert(out Affine2 inverse)
    {
        double det = (double)A * D - (double)B * C;
        double scale = Math.Max(Math.Abs((double)A) + Math.Abs((double)B), Math.Abs((double)C) + Math.Abs((double)D));
        if (!double.IsFinite(det) || Math.Abs(det) <= 1e-12 * Math.Max(1.0, scale * scale))
        {
            inverse = default;
            return false;
        }
        double ia = D / det, ib = -B / det, ic = -C / det, id = A / det;
        inverse = new Affine2((float)ia, (float)ib, (float)ic, (float)id,
            (float)(-(ia * Tx + ic * Ty)), (float)(-(ib * Tx + id * Ty)));
        return true;
    }
}
