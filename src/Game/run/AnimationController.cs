/*
 * Awake finds the object's Animator and hashes the parameter names once, then Update passes on the
 * world speed each frame while the other methods set a flag or fire a trigger when called, all
 * doing nothing if no Animator was found.
 */
using DisasterDash.Game.State;
using DisasterDash.Platform.Animation;
using DisasterDash.Platform.Core;

namespace DisasterDash.Game.Run;

/// <summary>Turns the runner's state into the parameters of the character's animation set.</summary>
public sealed class AnimationController : Component
{
    public Animator? animator;
    public int runningHash;
    public int isGroundedHash;
    public int deathHash;
    public int reviveHash;
    public int speedHash;
    public int letsgoHash;
    public int damageHash;

    protected override void Awake()
    {
        animator = GetComponent<Animator>();
        // These names must match the animation set's parameters letter for letter, as a
        // differently spelled or cased name gives another hash.
        runningHash = Animator.StringToHash("isRunning");
        isGroundedHash = Animator.StringToHash("isGrounded");
        deathHash = Animator.StringToHash("death");
        reviveHash = Animator.StringToHash("revive");
        speedHash = Animator.StringToHash("speed");
        letsgoHash = Animator.StringToHash("GO");
        damageHash = Animator.StringToHash("damage");
    }

    // The world speed also paces the run cycle: it freezes while paused or dead.
    protected override void Update() => animator?.SetFloat(speedHash, Globals.gameplaySpeed);

    public void run()
    {
        animator?.SetBool(runningHash, true);
        // Stays at 1 afterwards, since idle clears only the running flag.
        animator?.SetFloat(letsgoHash, 1f);
    }

    public void idle() => animator?.SetBool(runningHash, false);

    /// <summary>
    /// One-shot trigger, so no matching call clears it.
    /// </summary>
    public void revive() => animator?.SetTrigger(reviveHash);

    public void death() => animator?.SetTrigger(deathHash);

    public void damage() => animator?.SetTrigger(damageHash);

    public void setIsGrounded(bool isGrounded) => animator?.SetBool(isGroundedHash, isGrounded);
}
