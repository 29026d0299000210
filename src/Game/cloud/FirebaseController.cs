using DisasterDash.Game.Run;
using DisasterDash.Game.Run.Audio;
using DisasterDash.Game.State;
using DisasterDash.Platform.Audio;
using DisasterDash.Platform.Cloud;
using DisasterDash.Platform.Core;
using DisasterDash.Platform.Diagnostics;
using DisasterDash.Platform.Storage;
using DisasterDash.Platform.Threading;
using DisasterDash.Platform.Tweening;

namespace DisasterDash.Game.Cloud;

/// <summary>
/// The game's one gateway to the cloud: reads the profile into <see cref="Globals"/>, writes runs,
/// purchases and rewards back, answers the leaderboard and user-name queries, creates a new account's
/// records and signs out. Lives on a process-long object that also carries the menu music.
/// </summary>
/// <remarks>
/// Calls return at once and complete on the cloud client's threads. Every change of <see cref="Globals"/>
/// that a completion makes is handed to the main thread, and a caller's callback that follows such a
/// change runs there too, right after it; callbacks of calls that change nothing run on the client's thread.
/// </remarks>
public sealed partial class FirebaseController : Component, IRunRecordSaver, IMenuMusicCarrier
{
    /// <summary>Volume and pitch the menu music fades to, and the seconds the fade takes.</summary>
    public const float MusicVolume = 0.8f;
    public const float MusicPitch = 1f;
    public const float MusicFadeSeconds = 2f;

    private static FirebaseController? instance;

    /// <summary>The authentication client and the database (scene values, set by the builder).</summary>
    public ICloudAuth? auth;
    public ICloudDatabase? database;

    /// <summary>The device's preferences (a scene value).</summary>
    public IPreferenceStore? preferences;

    /// <summary>How many rows the leaderboard query returns (a scene value).</summary>
    public int leaderboardLimit = 100;

    /// <summary>The root of the database tree, taken when the object is created.</summary>
    public CloudReference? reference;

    private AudioSource? _music;
    private MainThreadDispatcher? _dispatcher;
    private bool _globalsCopied;

    /// <summary>The controller; null (with an error line logged) before one exists.</summary>
    public static FirebaseController? Instance()
    {
        FirebaseController? live = instance;
        if (live is null || live.IsDestroyed)
        {
            Log.Error("FirebaseController.Instance(): the cloud controller does not exist yet");
            return null;
        }
        return live;
    }

    /// <summary>The menu music's source on this object.</summary>
    public AudioSource? MenuMusic => _music;

    protected override void Awake()
    {
        // The first controller of this world stays the one; a later copy carries on without it.
        if (instance is null || instance.IsDestroyed || instance.Engine != Engine)
            instance = this;
        _dispatcher = Engine.Dispatcher;
        _music = GetComponent<AudioSource>();
        reference = database?.Root;
    }

    protected override void OnEnable()
    {
        if (_globalsCopied)
            return;
        _globalsCopied = true;
        // On a device where nobody has signed in yet there is nothing to copy; that is not an error.
        if (auth?.CurrentUser is not null)
            initGlobalVariables();
        // Runs left waiting by an earlier session show at once and are tried again from now on.
        ShowOffline(Outbox.HasEntriesFor(Globals.userid));
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this))
            instance = null;
    }

    /// <summary>Copies the remembered signed-in user into <see cref="Globals"/>.</summary>
    public void initGlobalVariables()
    {
        CloudUser? user = auth?.CurrentUser;
        if (user is null)
        {
            Log.Error("initGlobalVariables: no player is signed in yet");
            return;
        }
        Globals.userid = user.UserId;
        Globals.username = user.DisplayName;
    }

    /// <summary>True when the signed-in account was created less than ten seconds before its last sign-in.</summary>
    public bool isNewUser()
    {
        CloudUser? user = auth?.CurrentUser;
        if (user is null)
        {
            Log.Error("isNewUser: no player is signed in");
            return false;
        }
        // A last sign-in before the creation wraps round to a huge age: not new.
        ulong age = unchecked((ulong)(user.LastLoginAt - user.CreatedAt));
        return (double)age < 10000d;
    }

    /// <summary>Starts the menu music and brings it up to full volume, when music is on.</summary>
    public void FadeAudio()
    {
        if (!Globals.music || _music is null || _music.IsDestroyed)
            return;
        AudioSource music = _music;
        Engine.Tweens.KillAll(music);
        music.Play();
        music.TweenVolume(MusicVolume, MusicFadeSeconds);
        Engine.Tweens.To(() => music.Pitch, p => music.Pitch = p, MusicPitch, MusicFadeSeconds).SetTarget(music);
    }

    /// <summary>Signs the player out of the authentication service.</summary>
    public void Logout()
    {
        auth?.SignOut();
        // Answers still on their way for this account are no longer taken over, and its profile in memory
        // is no longer one that was read. Its waiting runs stay on the device for its next sign-in.
        Globals.userid = null;
        _profileReadUid = null;
        _storeReadUid = null;
        ShowOffline(false);
    }

    internal static void ResetForTests() => instance = null;

    /// <summary>For tests of the write forms: the profile in memory counts as read for <paramref name="uid"/>.</summary>
    internal void MarkProfileReadForTests(string uid) => (_profileReadUid, _storeReadUid) = (uid, uid);
}
