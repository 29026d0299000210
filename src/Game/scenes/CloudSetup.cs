using DisasterDash.Game.Cloud;
using DisasterDash.Game.Screens;
using DisasterDash.Game.Sound;
using DisasterDash.Platform.Audio;
using DisasterDash.Platform.Cloud;
using DisasterDash.Platform.Core;
using DisasterDash.Platform.Storage;

namespace DisasterDash.Game.Scenes;

/// <summary>
/// Builds the cloud controller's object, which lives for the whole process: <see cref="FirebaseController"/>
/// with the connected cloud client, and the audio source of the menu music.
/// </summary>
public static class CloudSetup
{
    /// <summary>Rows the leaderboard screen shows.</summary>
    public const int LeaderboardRows = 100;

    /// <summary>The menu music waits silent and slightly slow; <see cref="FirebaseController.FadeAudio"/> brings it up.</summary>
    public const float MusicStartVolume = 0f;
    public const float MusicStartPitch = 0.85f;

    /// <summary>The controller of this world, created on first call with the client's services; later calls return it.</summary>
    public static FirebaseController Create(GameContext context, ICloudAuth auth, ICloudDatabase database)
    {
        ArgumentNullException.ThrowIfNull(context);
        return Create(context.Engine, context.Prefs, () => context.Sound.Music(MusicTrack.Menu), auth, database,
            new RunOutbox(context.DataDir));
    }

    /// <summary>The same with the one client of the process.</summary>
    public static FirebaseController Create(GameContext context, CloudClient client)
    {
        ArgumentNullException.ThrowIfNull(client);
        return Create(context, client.Auth, client.Database);
    }

    /// <summary>
    /// The same with the menu music's source still empty, for a first frame that does not wait for the
    /// music's synthesis; <see cref="GiveMenuMusic"/> gives it its clip.
    /// </summary>
    public static FirebaseController CreateWithoutMusic(GameContext context, CloudClient client)
    {
        ArgumentNullException.ThrowIfNull(context);
        ArgumentNullException.ThrowIfNull(client);
        return Create(context.Engine, context.Prefs, static () => null, client.Auth, client.Database, new RunOutbox(context.DataDir));
    }

    /// <summary>Puts the menu music on the controller's source when it has none yet.</summary>
    public static void GiveMenuMusic(GameContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        if (FirebaseController.TryInstance()?.MenuMusic is { Clip: null } source)
            source.Clip = context.Sound.Music(MusicTrack.Menu);
    }

    internal static FirebaseController Create(Engine engine, IPreferenceStore prefs, Func<AudioClip?> menuMusic, ICloudAuth auth,
        ICloudDatabase database, RunOutbox? outbox = null)
    {
        ArgumentNullException.ThrowIfNull(auth);
        ArgumentNullException.ThrowIfNull(database);
        if (engine.Objects.FindObjectOfType<FirebaseController>() is { IsDestroyed: false } live)
            return live;
        AudioClip? clip = menuMusic();
        return engine.Build(() =>
        {
            var holder = new GameObject(engine, "FirebaseController");
            holder.AddComponent<AudioSource>(s =>
            {
                s.Clip = clip;
                s.Loop = true;
                s.Volume = MusicStartVolume;
                s.Pitch = MusicStartPitch;
                s.PlayOnAwake = false;
            });
            FirebaseController controller = holder.AddComponent<FirebaseController>(c =>
            {
                c.auth = auth;
                c.database = database;
                c.preferences = prefs;
                c.leaderboardLimit = LeaderboardRows;
                c.outbox = outbox;
            });
            holder.AddComponent<DontDestroy>();
            return controller;
        });
    }
}
