namespace DisasterDash.Game.World.Items;

/// <summary>A spinning saw blade: a hazard that turns about its hub.</summary>
public sealed class Chainsaw : Obstacle
{
    /// <summary>Degrees a second, counter-clockwise when positive.</summary>
    public float spinSpeed;

    protected override void Update() => Transform.LocalRotation += spinSpeed * Time.DeltaTime;
}
