using System.Numerics;

namespace DisasterDash.Game.Scenes;

/// <summary>
/// The numbers of the run's scene in one place: the runner's body and moves and the camera. Tuned by
/// playing (and by the bot's runs): a tap hops about 1.1 over a crate, a held press rises 2.8 and
/// hangs long enough to clear a wide pit or a rocket, and the camera keeps the ground ahead in view
/// without swaying the player sick.
/// </summary>
public static class GameplayTuning
{
    // ---- the runner ----

    /// <summary>Where the runner stands: left of the view's centre, so most of the view is the world ahead (its height follows the ground).</summary>
    public static readonly Vector2 RunnerStart = new(-6f, -3.2f);

    /// <summary>The body's box (width, height) and its centre relative to the runner's position; the feet are 0.8 below it.</summary>
    public static readonly Vector2 BodySize = new(0.62f, 1.5f);
    public static readonly Vector2 BodyOffset = new(0f, -0.05f);

    /// <summary>The drawn character's feet relative to the runner's position.</summary>
    public static readonly Vector2 SpriteOffset = new(0f, -0.8f);

    public const float Mass = 1f;
    public const float GravityScale = 2f;

    /// <summary>Jump strength: one held step lifts the runner at about JumpMagnetude × 0.02 units a second.</summary>
    public const float JumpMagnetude = 525f;

    /// <summary>The pull that ends a rising jump when the press is let go: short taps make short hops.</summary>
    public static readonly Vector2 StopJumpForce = new(0f, -30f);

    /// <summary>A trampoline's throw: about launchForce × 0.02 units a second upward.</summary>
    public const float LaunchForce = 800f;

    /// <summary>The jetpack's lift, against the runner's weight of about 20 N: a steady climb, not a rocket.</summary>
    public const float JetpackForce = 34f;

    /// <summary>Seconds of thrust in a full tank.</summary>
    public const float JetpackDelay = 3f;

    /// <summary>Collision layer of the runner (shattered ground never touches it).</summary>
    public const int RunnerLayer = 8;

    // ---- the camera ----

    /// <summary>Half height of the view before play (the map's scenery is fitted to it) and during the run.</summary>
    public const float ReadyViewSize = 5f;
    public const float RunViewSize = 7f;

    /// <summary>Before play the camera frames the runner more closely, this far right of it and at this height.</summary>
    public const float ReadyLead = 3.2f;
    public const float ReadyHeight = -1f;

    /// <summary>During the run the camera follows this far above the runner, between the floor and the ceiling.</summary>
    public const float RunHeight = 3.2f;
    public const float CameraFloor = -1.2f;
    public const float CameraCeil = 1.6f;
    public const float CameraDamp = 0.1f;

    /// <summary>The sway box (world units around the followed point) and seconds between two of its corners.</summary>
    public static readonly Vector2 SwayExtents = new(0.25f, 0.18f);
    public const float SwaySeconds = 2.4f;
}
