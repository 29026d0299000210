using DisasterDash.Platform.Animation;
using DisasterDash.Platform.Core;
using DisasterDash.Platform.UI;

namespace DisasterDash.Game.Run;

/// <summary>
/// The little "+1" that floats up by the coin counter for a collected coin, gone after 1.2 s; coins
/// taken in quick succession count up in one ("+3"). Many come in a run, so they are taken from the
/// engine's pools and parked again rather than made and destroyed.
/// </summary>
public sealed class AddedScoreElement : Component
{
    public Text? text1;
    public Text? text2;
    public SpriteAnimation? animation;

    protected override void Awake()
    {
        animation = GetComponent<SpriteAnimation>();
        text1 = Transform.ChildCount > 0 ? Transform.GetChild(0).GameObject.GetComponent<Text>() : null;
        text2 = Transform.ChildCount > 1 ? Transform.GetChild(1).GameObject.GetComponent<Text>() : null;
    }

    protected override void OnEnable() => Invoke(nameof(Park), Lifetime);

    /// <summary>Seconds an element shows.</summary>
    public const float Lifetime = 1.2f;

    public void Park() => Engine.Pools.Park(GameObject);

    /// <summary>Writes the amount and plays the rise from the start; shown again, the element stays its full time from now.</summary>
    public void AddScore(int amount)
    {
        CancelInvoke(nameof(Park));
        Invoke(nameof(Park), Lifetime);
        text1?.SetNumber(amount);
        text2?.SetNumber(amount);
        animation?.Play();
    }
}
