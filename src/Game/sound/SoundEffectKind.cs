namespace DisasterDash.Game.Sound;

/// <summary>The one-shot sound effects of the game.</summary>
public enum SoundEffectKind
{
    Coin,
    Jump,
    Trampoline,
    Tnt,
    Saw,
    Rocket,
    Explosion,
    Splash,
    Shield,
    Heal,
    Button,
    TransitionCover,
    TransitionUncover,
}
