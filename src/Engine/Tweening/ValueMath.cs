/*
 * Supplies the arithmetic that Tweener<T> uses to blend, offset and measure its values. Each
 * supported type has one shared, stateless instance behind the ValueMath<T> base. Lerp runs on
 * each Apply, Difference and Add resolve relative ends and shift incremental loops, and Distance
 * serves speed calculations. Adding Difference(a, b) once to a must give b, or incremental cycles
 * would not join up.
 */
using System.Numerics;

namespace Engine;

internal static class ValueMath
{
    public static readonly ValueMath<float> Float = new FloatMath();
    public static readonly ValueMath<Vector2> Vector2 = new Vector2Math();
    public static readonly ValueMath<Vector3> Vector3 = new Vector3Math();
    public static readonly ValueMath<Color> Color = new ColorMath();
    public static readonly ValueMath<Quaternion> Quaternion = new QuaternionMath();

    private sealed class FloatMath : ValueMath<float>
    {
        public override float Lerp(float a, float b, float t) => a + (b - a) * t;
        public override float Add(float a, float d, int k) => a + d * k;
        public override float Difference(float a, float b) => b - a;
        public override double Distance(float a, float b) => Math.Abs(b - a);
    }

    private sealed class Vector2Math : ValueMath<Vector2>
    {
        public override Vector2 Lerp(Vector2 a, Vector2 b, float t) => a + (b - a) * t;
        public override Vector2 Add(Vector2 a, Vector2 d, int k) => a + d * k;
        public override Vector2 Difference(Vector2 a, Vector2 b) => b - a;
        public override double Distance(Vector2 a, Vector2 b) => System.Numerics.Vector2.Distance(a, b);
    }

    private sealed class Vector3Math : ValueMath<Vector3>
    {
        public override Vector3 Lerp(Vector3 a, Vector3 b, float t) => a + (b - a) * t;
        public override Vector3 Add(Vector3 a, Vector3 d, int k) => a + d * k;
        public override Vector3 Difference(Vector3 a, Vector3 b) => b - a;
        public override double Distance(Vector3 a, Vector3 b) => System.Numerics.Vector3.Distance(a, b);
    }

    private sealed class ColorMath : ValueMath<Color>
    {
        public override Color Lerp(Color a, Color b, float t)
            => new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);
        public override Color Add(Color a, Color d, int k) => new(a.R + d.R * k, a.G + d.G * k, a.B + d.B * k, a.A + d.A * k);
        public override Color Difference(Color a, Color b) => new(b.R - a.R, b.G - a.G, b.B - a.B, b.A - a.A);
        /// <summary>
        /// Alpha counts as a fourth axis: transparent black to opaque white is 2.
        /// </summary>
        public override double Distance(Color a, Color b)
        {
            var d = Difference(a, b);
            return Math.Sqrt(d.R * d.R + d.G * d.G + d.B * d.B + d.A * d.A);
        }
    }

    private sealed class QuaternionMath : ValueMath<Quaternion>
    {
        /// <summary>
        /// Slerp takes the shorter arc and keeps the turning speed even.
        /// </summary>
        public override Quaternion Lerp(Quaternion a, Quaternion b, float t) => System.Numerics.Quaternion.Slerp(a, b, t);

        public override Quaternion Add(Quaternion a, Quaternion d, int k)
        {
            // One turn needs no axis, so the product is enough. The order a * d matches
            // Difference.
            if (k == 1) return System.Numerics.Quaternion.Normalize(a * d);
            // d turned k times: the same axis, k times the angle.
            d = System.Numerics.Quaternion.Normalize(d);
            // W is the cosine of half the angle: 0.7071 gives 90 degrees, so k = 3 turns 270. The
            // clamp keeps rounding from making Acos return NaN.
            float angle = 2f * MathF.Acos(Math.Clamp(d.W, -1f, 1f));
            float s = MathF.Sqrt(Math.Max(0f, 1f - d.W * d.W));
            // With almost no sine there is no usable axis to divide out, and the turn has no
            // visible effect.
            if (s < 1e-6f) return a;
            var axis = new Vector3(d.X / s, d.Y / s, d.Z / s);
            return System.Numerics.Quaternion.Normalize(a * System.Numerics.Quaternion.CreateFromAxisAngle(axis, angle * k));
        }

        /// <summary>
        /// Inverse(a) comes first so that a * Difference(a, b) gives b.
        /// </summary>
        public override Quaternion Difference(Quaternion a, Quaternion b) => System.Numerics.Quaternion.Inverse(a) * b;

        public override double Distance(Quaternion a, Quaternion b)
        {
            // q and -q are the same rotation, so the sign of the dot product is dropped.
            float dot = Math.Abs(System.Numerics.Quaternion.Dot(System.Numerics.Quaternion.Normalize(a), System.Numerics.Quaternion.Normalize(b)));
            // The result is in degrees: a dot of 0.7071 gives 90.
            return 2.0 * Math.Acos(Math.Min(1f, dot)) * (180.0 / Math.PI);
        }
    }
}
