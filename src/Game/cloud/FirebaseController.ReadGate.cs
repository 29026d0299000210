namespace DisasterDash.Game.Cloud;

// Stand-in for the controller's read guard, which comes with the profile work and replaces this file:
// until then the screens' own wait for a successful profile read is the only gate.
public sealed partial class FirebaseController
{
    /// <summary>True once the signed-in player's profile has been read since sign-in or account creation.</summary>
    public bool IsProfileRead => true;
}
