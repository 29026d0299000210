/*
 * Maps a CharacterAnimation to its frame count, playback rate, looping and poses, so that code
 * drawing or playing a character needs no knowledge of the pose classes behind it. CharacterAtlas
 * walks All, asks Count how many slots to reserve, then calls PoseOf for each slot as it paints.
 * CharacterArt passes the rate and looping on to its own callers. The switches in Count,
 * FramesPerSecond and PoseOf throw on an unlisted value, so a new animation needs an arm in all
 * three.
 */
using DisasterDash.Game.State;

namespace DisasterDash.Game.Art.Characters;

/// <summary>For each animation: how many frames, how fast, whether it loops, and the pose of each frame.</summary>
internal static class AnimationTable
{
    /// <summary>
    /// Runs in ascending enum value, 0 to 8 without gaps. CharacterAtlas sizes its arrays by this
    /// length and indexes them by (int)animation, so a gap in the enum's values would break that
    /// indexing.
    /// </summary>
    public static readonly CharacterAnimation[] All = Enum.GetValues<CharacterAnimation>();

    /// <summary>
    /// Decides which atlas, cell size and pixel density CharacterAtlas uses for a frame.
    /// </summary>
    public static bool IsMenu(CharacterAnimation animation) => animation is CharacterAnimation.MenuIdle or CharacterAnimation.MenuDeparture;

    /// <summary>
    /// A count of 0 means the character lacks that menu animation: no slots are made and
    /// CharacterArt adds no group.
    /// </summary>
    public static int Count(CharacterAnimation animation, players who) => animation switch
    {
        CharacterAnimation.Idle => MotionPoses.IdleFrames,
        CharacterAnimation.Run => MotionPoses.RunFrames,
        CharacterAnimation.Jump => MotionPoses.JumpFrames,
        CharacterAnimation.Fall => MotionPoses.FallFrames,
        CharacterAnimation.Damage => DramaPoses.DamageFrames,
        CharacterAnimation.Death => DramaPoses.DeathFrames,
        CharacterAnimation.Revive => DramaPoses.ReviveFrames,
        CharacterAnimation.MenuIdle => MenuPoses.Has(who) ? MenuPoses.IdleFrames : 0,
        CharacterAnimation.MenuDeparture => MenuPoses.Has(who) ? MenuPoses.DepartureFrames : 0,
        _ => throw new ArgumentOutOfRangeException(nameof(animation), animation, null),
    };

    /// <summary>Frames a second; the run's rate is at world speed 1 and is meant to be scaled by it.</summary>
    public static float FramesPerSecond(CharacterAnimation animation) => animation switch
    {
        CharacterAnimation.Idle => 6,
        CharacterAnimation.Run => 20,
        CharacterAnimation.Jump => 12,
        CharacterAnimation.Fall => 8,
        CharacterAnimation.Damage => 12,
        CharacterAnimation.Death => 10,
        CharacterAnimation.Revive => 8,
        CharacterAnimation.MenuIdle => 8,
        CharacterAnimation.MenuDeparture => 12,
        _ => throw new ArgumentOutOfRangeException(nameof(animation), animation, null),
    };

    /// <summary>Looping animations repeat; the others play once and hold their last frame.</summary>
    public static bool Loops(CharacterAnimation animation) =>
        animation is CharacterAnimation.Idle or CharacterAnimation.Run or CharacterAnimation.Fall or CharacterAnimation.MenuIdle;

    /// <summary>
    /// Passes frame on unchecked; callers stay within 0 to Count - 1.
    /// </summary>
    public static Pose PoseOf(CharacterAnimation animation, players who, int frame) => animation switch
    {
        CharacterAnimation.Idle => MotionPoses.Idle(frame),
        CharacterAnimation.Run => MotionPoses.Run(frame),
        CharacterAnimation.Jump => MotionPoses.Jump(frame),
        CharacterAnimation.Fall => MotionPoses.Fall(frame),
        CharacterAnimation.Damage => DramaPoses.Damage(frame),
        CharacterAnimation.Death => DramaPoses.Death(frame),
        CharacterAnimation.Revive => DramaPoses.Revive(frame),
        CharacterAnimation.MenuIdle => MenuPoses.Idle(who, frame),
        CharacterAnimation.MenuDeparture => MenuPoses.Departure(frame),
        _ => throw new ArgumentOutOfRangeException(nameof(animation), animation, null),
    };
}
