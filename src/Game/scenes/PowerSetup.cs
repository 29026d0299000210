using DisasterDash.Game.State;
using DisasterDash.Platform.Core;

namespace DisasterDash.Game.Scenes;

/// <summary>The power meter's recharge on a scene that shows or spends power (main menu, map selection).</summary>
public static class PowerSetup
{
    /// <summary>Seconds that earn one unit: "it recharges 1 unit every 5 minutes".</summary>
    public const int RechargeSeconds = 300;

    /// <summary>Adds the recharge to <paramref name="holder"/>; it checks at once and every 30 seconds while the scene lives.</summary>
    public static PowerProducer Add(GameContext context, GameObject holder)
    {
        ArgumentNullException.ThrowIfNull(context);
        ArgumentNullException.ThrowIfNull(holder);
        return holder.AddComponent<PowerProducer>(p =>
        {
            p.rechargeTime = RechargeSeconds;
            p.preferences = context.Prefs;
        });
    }
}
