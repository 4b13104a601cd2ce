/*
 * Steps a value toward a target, or interpolates between two, for scalars, vectors and angles in
 * degrees. The class stores nothing: SmoothDamp's memory is the velocity, which the caller keeps
 * per smoothed value and passes back on each call. MoveTowardsAngle and LerpAngle take the short
 * way round through Angles.DeltaAngle and don't wrap their result.
 */
using System.Numerics;

namespace Streetguard.Engine.Mathx;

/// <summary>Critically damped smoothing and stepping helpers used by cameras, agents and UI.</summary>
public static class Smoothing
{
    /// <summary>Moves toward a target with a spring that settles in about <paramref name="smoothTime"/> seconds.</summary>
    public static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float deltaTime,
        float maxSpeed = float.PositiveInfinity)
    {
        smoothTime = MathF.Max(0.0001f, smoothTime);
        // Leaves velocity untouched when no time passes, and keeps the division by deltaTime below
        // from seeing zero.
        if (deltaTime <= 0f) return current;
        float omega = 2f / smoothTime;
        float x = omega * deltaTime;
        // Polynomial approximation of e^-x. From 0 to 10 at rest, with smoothTime 1 and deltaTime
        // 0.1, x is 0.2, exp about 0.819 and the output about 0.17.
        float exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        float change = current - target;
        float originalTo = target;
        float maxChange = maxSpeed * smoothTime;
        // Limits speed by chasing a nearer point when the gap is too wide; originalTo keeps the
        // real target for the overshoot test.
        change = Math.Clamp(change, -maxChange, maxChange);
        target = current - change;
        float temp = (velocity + omega * change) * deltaTime;
        velocity = (velocity - omega * temp) * exp;
        float output = target + (change + temp) * exp;
        // Both sides agree when the step has passed the target, from below or above; it then lands
        // exactly there with zero velocity.
        if (originalTo - current > 0f == output > originalTo)
        {
            output = originalTo;
            velocity = (output - originalTo) / deltaTime;
        }
        return output;
    }

    /// <summary>
    /// Each axis is damped separately, with its own overshoot stop and no speed limit.
    /// </summary>
    public static Vector3 SmoothDamp(Vector3 current, Vector3 target, ref Vector3 velocity, float smoothTime, float deltaTime)
    {
        float vx = velocity.X, vy = velocity.Y, vz = velocity.Z;
        var r = new Vector3(
            SmoothDamp(current.X, target.X, ref vx, smoothTime, deltaTime),
            SmoothDamp(current.Y, target.Y, ref vy, smoothTime, deltaTime),
            SmoothDamp(current.Z, target.Z, ref vz, smoothTime, deltaTime));
        velocity = new Vector3(vx, vy, vz);
        return r;
    }

    public static float MoveTowards(float current, float target, float maxDelta) =>
        MathF.Abs(target - current) <= maxDelta ? target : current + MathF.Sign(target - current) * maxDelta;

    public static Vector3 MoveTowards(Vector3 current, Vector3 target, float maxDistance)
    {
        var d = target - current;
        float len = d.Length();
        // The tiny-length test avoids dividing by zero even if maxDistance is negative.
        return len <= maxDistance || len < 1e-9f ? target : current + d / len * maxDistance;
    }

    public static float MoveTowardsAngle(float current, float target, float maxDelta)
    {
        float delta = Angles.DeltaAngle(current, target);
        if (-maxDelta < delta && delta < maxDelta) return target;
        // From 350 toward 10 the delta is 20, so a step of 15 gives 365.
        return MoveTowards(current, current + delta, maxDelta);
    }

    public static float Lerp(float a, float b, float t) => a + (b - a) * Math.Clamp(t, 0f, 1f);

    public static float LerpAngle(float a, float b, float t) => a + Angles.DeltaAngle(a, b) * Math.Clamp(t, 0f, 1f);

    /// <summary>
    /// An empty range gives 0; a reversed one works, so 7.5 between 10 and 0 gives 0.25.
    /// </summary>
    public static float InverseLerp(float a, float b, float v) => MathF.Abs(b - a) < 1e-12f ? 0f : Math.Clamp((v - a) / (b - a), 0f, 1f);

    /// <summary>Clamps an angle in degrees after folding it into (-360, 360) the way look controllers expect.</summary>
    public static float ClampAngle(float angle, float min, float max)
    {
        // Shifts by one turn at most, so 370 becomes 10 before the clamp, which throws if min
        // exceeds max.
        if (angle < -360f) angle += 360f;
        if (angle > 360f) angle -= 360f;
        return Math.Clamp(angle, min, max);
    }

    /// <summary>Rounds half to even, the way the game's percentage read-outs expect (0.5 → 0, 1.5 → 2).</summary>
    public static int RoundToInt(float v) => (int)MathF.Round(v, MidpointRounding.ToEven);
}
