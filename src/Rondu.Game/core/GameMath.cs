using System.Globalization;
using System.Numerics;
using System.Text.RegularExpressions;

namespace Rondu;

/// <summary>Angle, easing and interpolation helpers; angles are degrees unless stated.</summary>
public static partial class GameMath
{
    /// <summary>One frame at 30 frames per second; per-frame amounts are written against it.</summary>
    public const float FrameTime = 0.0333333f;

    private const float Pi = 3.1415927f;

    public static readonly Regex NumberRegex = NonDigit();

    [GeneratedRegex("[^0-9]")]
    private static partial Regex NonDigit();

    /// <summary>Angle of p clockwise from +y, in [0, 360); 0 for a zero vector.</summary>
    public static float GetAng(Vector2 p)
    {
        var length = p.Length();
        if (length == 0f) return 0f;
        var a = MathF.Acos(Math.Clamp(p.Y / length, -1f, 1f)) * 180f / Pi;
        return p.X < 0f ? 360f - a : a;
    }

    public static float GetAng(Vector3 p) => GetAng(new Vector2(p.X, p.Z));

    /// <summary>Moves start toward end by speed; true (and start = end) once it arrives.</summary>
    public static bool SpeedLerp(ref Vector3 start, Vector3 end, float speed)
    {
        var diff = end - start;
        var distance = diff.Length();
        if (speed > distance)
        {
            start = end;
            return true;
        }
        start += diff / distance * speed;
        return false;
    }

    public static bool SpeedLerp(ref Vector2 start, Vector2 end, float speed)
    {
        var diff = end - start;
        var distance = diff.Length();
        if (speed > distance)
        {
            start = end;
            return true;
        }
        start += diff / distance * speed;
        return false;
    }

    public static bool SpeedLerp(ref float start, float end, float speed)
    {
        var distance = MathF.Abs(end - start);
        if (speed > distance)
        {
            start = end;
            return true;
        }
        start += MathF.Sign(end - start) * speed;
        return false;
    }

    public static float Sinf(float degree) => MathF.Sin(degree * Pi / 180f);
    public static float Cosf(float degree) => MathF.Cos(degree * Pi / 180f);

    /// <summary>Turns current toward next the short way by at most speed; true once it arrives.</summary>
    public static bool GetRotation(ref float current, float next, float speed)
    {
        var d = GetRotationPower(current, next);
        if (d < -speed)
        {
            current -= speed;
            return false;
        }
        if (d > speed)
        {
            current += speed;
            return false;
        }
        current = next;
        return true;
    }

    /// <summary>The shortest signed turn from current to next, in [-180, 180].</summary>
    public static float GetRotationPower(float current, float next) => RoundDegree(next - current);

    /// <summary>Brings an angle into (-180, 180]; magnitudes up to 180 are left as they are.</summary>
    public static float RoundDegree(float degree)
    {
        if (MathF.Abs(degree) <= 180f) return degree;
        var r = degree - MathF.Floor(degree / 360f) * 360f;
        return r > 180f ? r - 360f : r;
    }

    public static Vector3 RoundDegree(Vector3 v) => new(RoundDegree(v.X), RoundDegree(v.Y), RoundDegree(v.Z));

    /// <summary>A per-frame amount written for 30 frames per second, scaled to a frame of deltaTime seconds.</summary>
    public static float GetGameSpeed(float speed, float deltaTime) => deltaTime / FrameTime * speed;

    public static float InnerVector(Vector3 v1, Vector3 v2) => Vector3.Dot(v1, v2);

    /// <summary>Drops every non-digit and parses the rest; throws <see cref="FormatException"/> when no digit is left.</summary>
    public static int ExtractInteger(string str) =>
        int.Parse(NumberRegex.Replace(str, string.Empty), NumberStyles.None, CultureInfo.InvariantCulture);

    public static float CubeInterpolation(float t) => t * t * (3f - 2f * t);
    public static float CubeInterpolation_In(float t) => t * t * t;
    public static float QuintInterpolation_In(float t) => t * t * t * t * t;
    public static float ExpInterpolation_In(float t) => MathF.Pow(2f, 10f * (t - 1f));

    public static float CubeInterpolation_Out(float t)
    {
        var u = t - 1f;
        return u * u * u + 1f;
    }

    public static float QuintInterpolation_Out(float t)
    {
        var u = t - 1f;
        return u * u * u * u * u + 1f;
    }

    public static float ExpInterpolation_Out(float t) => 1f - MathF.Pow(2f, -10f * t);

    public static Vector3 VectorLinearInterpolation(Vector3 vecA, Vector3 vecB, float t) => vecA * (1f - t) + vecB * t;
    public static Vector3 VectorCubeInterpolation(Vector3 vecA, Vector3 vecB, float t) => Mix(vecA, vecB, CubeInterpolation(t));
    public static Vector3 VectorCubeInterpolation_In(Vector3 vecA, Vector3 vecB, float t) => Mix(vecA, vecB, CubeInterpolation_In(t));
    public static Vector3 VectorQuintInterpolation_In(Vector3 vecA, Vector3 vecB, float t) => Mix(vecA, vecB, QuintInterpolation_In(t));
    public static Vector3 VectorExpInterpolation_In(Vector3 vecA, Vector3 vecB, float t) => Mix(vecA, vecB, ExpInterpolation_In(t));
    public static Vector3 VectorCubeInterpolation_Out(Vector3 vecA, Vector3 vecB, float t) => Mix(vecA, vecB, CubeInterpolation_Out(t));
    public static Vector3 VectorQuintInterpolation_Out(Vector3 vecA, Vector3 vecB, float t) => Mix(vecA, vecB, QuintInterpolation_Out(t));
    public static Vector3 VectorExpInterpolation_Out(Vector3 vecA, Vector3 vecB, float t) => Mix(vecA, vecB, ExpInterpolation_Out(t));

    private static Vector3 Mix(Vector3 a, Vector3 b, float f) => a * (1f - f) + b * f;

    public static float EaseOut_Circler(float start, float end, float t)
    {
        var u = t - 1f;
        return start + (end - start) * MathF.Sqrt(1f - u * u);
    }

    /// <summary>Where the infinite lines AB and CD cross; false, output untouched, when they are parallel.</summary>
    public static bool IntersectLine(Vector2 pointA, Vector2 pointB, Vector2 pointC, Vector2 pointD, ref Vector2 pointIntersection)
    {
        var ab = pointB - pointA;
        var cd = pointD - pointC;
        var den = Cross(ab, cd);
        if (den == 0f) return false;
        var r = Cross(pointC - pointA, cd) / den;
        pointIntersection = pointA + r * ab;
        return true;
    }

    private static float Cross(Vector2 u, Vector2 w) => u.X * w.Y - u.Y * w.X;

    /// <summary>A position in drawing-surface pixels converted to the display's native pixels.</summary>
    public static Vector2 GetEngineScreenPosToScreenPos(Vector2 pos, Vector2 drawingSize, Vector2 displaySize) =>
        new(displaySize.X * pos.X / drawingSize.X, displaySize.Y * pos.Y / drawingSize.Y);
}
