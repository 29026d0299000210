using DisasterDash.Platform.Rendering;

namespace DisasterDash.Game.Run.Bot;

/// <summary>
/// Foresees the runner's path, physics step by physics step, for one way of using the action: run on,
/// jump now (or after a few steps) and hold for so many steps, or, with a jetpack, thrust for so many.
/// The world is taken to come on at its present speed; a path is safe when it lands on ground and
/// meets no hazard and no wall on the way.
/// </summary>
internal sealed class RunBotFlight
{
    public const float Dt = 1f / 50f;

    // The runner's box around its position: feet 0.8 below, head 0.7 above, 0.31 to either side.
    public const float Feet = 0.8f;
    private const float Head = 0.7f;
    public const float HalfWidth = 0.31f;
    private const float WallTolerance = 0.12f;
    private const float HazardMargin = 0.1f;
    private const float Deadly = -9f;

    // After landing the path goes on this many steps, so a hazard arriving just then counts too.
    private const int SettleSteps = 5;

    public float Gravity;
    public float StopPull;
    public float JumpMagnetude;
    public float Thrust;
    public float WorldSpeed;

    /// <summary>How a path ended: safely on ground, and after how many steps.</summary>
    public readonly record struct Outcome(bool Safe, int Steps);

    /// <summary>
    /// A path from (<paramref name="y"/>, <paramref name="vy"/>): <paramref name="waitSteps"/> steps
    /// before the jump (-1: no jump at all), then the action held for <paramref name="holdSteps"/>
    /// steps. <paramref name="airborne"/> starts it in the air with the stop pull already off
    /// (<paramref name="pullOn"/> false) or on. <paramref name="maxSteps"/> bounds the look ahead.
    /// </summary>
    public Outcome Fly(RunBotSight sight, float y, float vy, bool airborne, bool pullOn, bool jetpack, float fuelSteps,
        int waitSteps, int holdSteps, int maxSteps)
    {
        float x = sight.RunnerX;
        bool jumped = airborne;
        int held = 0;
        int landedAt = -1;
        for (int k = 0; k < maxSteps; k++)
        {
            float t = (k + 1) * Dt;
            float shift = WorldSpeed * t;
            bool jumpNow = !airborne && !jumped && waitSteps >= 0 && k >= waitSteps;
            // Once landed the runner runs on: nothing more is held.
            if (landedAt >= 0)
                holdSteps = 0;
            float accel = Gravity;
            if (jumpNow)
            {
                vy = (vy + JumpMagnetude) * Dt;
                jumped = true;
                airborne = true;
                pullOn = false;
                held = 1;
            }
            else if (airborne)
            {
                bool holding = held < holdSteps;
                if (holding)
                {
                    held++;
                    if (jetpack && fuelSteps > 0f)
                    {
                        fuelSteps--;
                        pullOn = false;
                        accel += Thrust;
                    }
                }
                else
                {
                    pullOn = true;
                }
                if (pullOn)
                    accel += StopPull;
            }
            vy += accel * Dt;
            float before = y;
            y += vy * Dt;

            float support = sight.UnderFeetAt(x + shift);
            float front = sight.TopAt(x + HalfWidth + shift);
            float feet = y - Feet;
            if (front > feet + WallTolerance && front > before - Feet + WallTolerance)
                return new Outcome(false, k);
            var box = new RectF(x - HalfWidth, feet, HalfWidth * 2f, Feet + Head);
            if (sight.HitsHazard(box, t, HazardMargin, vy))
                return new Outcome(false, k);
            if (feet <= support)
            {
                // On the ground: standing on it, or just running along it.
                y = support + Feet;
                vy = 0f;
                if (airborne && jumped && landedAt < 0)
                    landedAt = k;
                airborne = false;
                if (landedAt >= 0 && k - landedAt >= SettleSteps)
                    return new Outcome(true, landedAt);
            }
            else if (!airborne && feet > support + 0.05f)
            {
                // Ran off an edge: falling now, the stop pull on as nothing is held.
                airborne = true;
                pullOn = true;
                held = holdSteps;
            }
            if (y < Deadly)
                return new Outcome(false, k);
        }
        // Still running (or hovering) safely at the end of the look ahead.
        return new Outcome(true, maxSteps);
    }
}
