/*
 * Drives the options screen by pressing named buttons and keys, then checks what reached the
 * static globals, the preference store, the active scene and the menu music. The screen tests
 * start from Open and step the world's engine until fades and transitions are over before they
 * look at results. The three tests at the end need no options screen and set up an engine directly
 * or through the disaster kit. All of them touch the static Globals, so the class sits in a named
 * xUnit collection, which keeps it from running in parallel with other classes of that collection.
 */
using System.Numerics;
using DisasterDash.Game.Disasters;
using DisasterDash.Game.Run;
using DisasterDash.Game.Scenes;
using DisasterDash.Game.Screens;
using DisasterDash.Game.State;
using DisasterDash.Game.Tests.Disasters;
using DisasterDash.Game.Tests.State;
using DisasterDash.Platform.Audio;
using DisasterDash.Platform.Core;
using DisasterDash.Platform.Input;
using DisasterDash.Platform.Rendering;
using DisasterDash.Platform.Text;
using DisasterDash.Platform.UI;

namespace DisasterDash.Game.Tests.Screens;

/// <summary>The options screen: language, music, sounds, the window's settings and log-out.</summary>
[Collection(GlobalsCollection.Name)]
public sealed class OptionsTests
{
    /// <summary>
    /// The language is a static flag and not part of the scene, so it is set through the world's
    /// setup callback. The clip matters only to the music test; the others leave it null.
    /// </summary>
    private static Task<OneScreenWorld> Open(bool arabic, AudioClip? music = null) =>
        OneScreenWorld.OpenAsync(c => new OptionsScene(c), music, _ => Globals.isArabic = arabic);

    /// <summary>
    /// The last column is the stored code: 1 for Arabic and 2 for English. The sign-in screen
    /// stores 0 for English, so a reader of this key has to accept both numbers.
    /// </summary>
    [Theory]
    [InlineData(true, "english", false, 2)]
    [InlineData(false, "arabic", true, 1)]
    // The language already set: stored again and the screen still loads again.
    [InlineData(false, "english", false, 2)]
    [InlineData(true, "arabic", true, 1)]
    public async Task A_language_is_stored_and_the_screen_loads_again_in_it(bool arabicBefore, string button, bool arabicAfter,
        int stored)
    {
        await using OneScreenWorld world = await Open(arabicBefore);
        // Kept for the comparison below: the scene index is the same before and after, so only a
        // different controller instance proves that the screen was built again and not just
        // relabelled.
        optionController before = world.Find<optionController>();

        world.Press(button);
        world.FinishTransition();

        Assert.Equal(arabicAfter, Globals.isArabic);
        Assert.Equal(stored, world.Context.Prefs.GetInt(Constants.IS_ARABIC_KEY));
        Assert.Equal(OptionsScene.Index, world.Engine.Scenes.ActiveSceneIndex);
        optionController after = world.Find<optionController>();
        Assert.NotSame(before, after);
        Assert.Equal(strings.getWord("language"), world.Named("language label").GetComponent<Text>()!.Value);
        // The two marks exclude each other: after "arabic" the Arabic one is enabled and the
        // English one is not, and the other way round after "english".
        Assert.Equal(arabicAfter, after.arabicStat!.Enabled);
        Assert.Equal(!arabicAfter, after.englishStat!.Enabled);
    }

    [Fact]
    public async Task Log_out_signs_out_forgets_every_preference_and_goes_to_sign_in()
    {
        await using OneScreenWorld world = await Open(false);
        var prefs = world.Context.Prefs;
        // The keys that log-out must clear. A preference added to the game is covered here only
        // once its key joins this list.
        string[] keys =
        [
            Constants.FISRTTIME_KEY, Constants.USERNAME_KEY, Constants.USERID_KEY, Constants.IS_ARABIC_KEY, Constants.MUSIC_KEY,
            Constants.SOUNDS_KEY, Constants.NEW_USER_KEY, Constants.SELECTED_CHAR_KEY, Constants.SELECTED_MAP_KEY, Constants.PWR_KEY,
            "MyTimer", Constants.FULL_SCREEN_KEY, Constants.REDUCED_MOTION_KEY,
        ];
        // Each key is given a value first, so that a missing key at the end proves it was deleted
        // and not merely never written.
        foreach (string key in keys)
            prefs.SetInt(key, 1);
        // Replaces the number from the loop with text, the kind of value this key holds in play.
        prefs.SetString(Constants.USERNAME_KEY, "Layla");
        Assert.NotNull(world.Cloud.Client.Auth.CurrentUser);

        world.Press("log out");
        world.Press("yes");
        world.FinishTransition();

        Assert.Null(world.Cloud.Client.Auth.CurrentUser);
        // The key is passed again as the failure message, so a preference left behind is named in
        // the test result.
        Assert.All(keys, key => Assert.False(prefs.HasKey(key), key));
        // What the boot reads to choose between the profile and the sign-in screen.
        Assert.Equal(0, prefs.GetInt(Constants.FISRTTIME_KEY));
        Assert.Equal(optionController.SignInScene, world.Engine.Scenes.ActiveSceneIndex);
        // One build shows that the sign-in scene was loaded a single time, not twice by the button
        // and the transition together.
        Assert.Equal(1, world.Others[optionController.SignInScene].Builds);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task Log_out_asks_first_and_no_or_back_keeps_the_player_signed_in_here(bool byBackKey)
    {
        await using OneScreenWorld world = await Open(false);
        var prefs = world.Context.Prefs;
        prefs.SetString(Constants.USERNAME_KEY, "Layla");

        world.Press("log out");
        var question = world.Find<optionController>().logoutQuestion!;
        Assert.True(question.IsOpen);
        Assert.Equal(ScreenWords.Get(ScreenWords.LogOutQuestion), question.Message!.Value);
        // The scope two levels above the "yes" button has to be the top one, because the back key
        // and the focus must go to the question and not to the screen behind it.
        Assert.Same(question.YesButton!.GameObject.Transform.Parent!.Parent!.GameObject.GetComponent<FocusScope>(), world.Engine.Ui.Navigation.TopScope);
        if (byBackKey)
        {
            // A full press needs a frame with the key down and another with it up, since the
            // engine reads input when it steps.
            world.Engine.Input.SetKey(Key.Escape, true);
            world.Step();
            world.Engine.Input.SetKey(Key.Escape, false);
            world.Step();
        }
        else
        {
            world.Press("no");
        }

        Assert.False(question.IsOpen);
        // A second of frames gives a wrongly started sign-out or scene change time to show, so the
        // checks below do not pass merely because they came too early.
        world.Wait(1f);
        Assert.NotNull(world.Cloud.Client.Auth.CurrentUser);
        Assert.Equal("Layla", prefs.GetString(Constants.USERNAME_KEY));
        Assert.Equal(OptionsScene.Index, world.Engine.Scenes.ActiveSceneIndex);
        Assert.False(Transition.Instance()!.IsBusy);
    }

    [Fact]
    public async Task The_arabic_log_out_question_wraps_with_its_question_first_on_the_top_line()
    {
        await using OneScreenWorld world = await Open(true);
        world.Context.Prefs.SetString(Constants.USERNAME_KEY, "Layla");
        world.Press("log out");
        Text message = world.Find<optionController>().logoutQuestion!.Message!;

        // The label holds shaped text, so each expected string goes through the same shaper before
        // it is compared.
        Assert.Equal(ArabicShaper.Fix("تسجيل الخروج من هذا الحساب؟ لا يمكن فتح حساب الضيف مرة أخرى."), message.Value);
        var lines = new List<string>();
        // Uses the label's own font size and width with the engine's measurer, so a change to the
        // wording, the font size or the box can move the break and fail the test.
        LineBreaker.Break(message.Value, s => world.Engine.Ui.TextMeasurer.MeasureText(s, message.FontSize).X,
            message.RectTransform.Rect.Width, lines);
        Assert.Equal(2, lines.Count);
        // Shaped Arabic is held in visual order, left to right. The sentence read first therefore
        // stands at the end of the top line's string, and the last words read stand at the start
        // of the second line's.
        Assert.EndsWith(ArabicShaper.Fix("تسجيل الخروج من هذا الحساب؟"), lines[0], StringComparison.Ordinal);
        Assert.StartsWith(ArabicShaper.Fix("مرة أخرى."), lines[1], StringComparison.Ordinal);
    }

    [Fact]
    public async Task Music_fades_the_menu_music_out_and_stops_it_then_brings_it_back()
    {
        // The samples are all zero: the clip only has to be playable, since the test looks at the
        // source's state and not at its sound.
        var clip = new AudioClip("menu", new short[44100], 44100);
        await using OneScreenWorld world = await Open(false, clip);
        Globals.music = true;
        AudioSource music = world.Cloud.Controller.MenuMusic!;
        // Starts from the full menu volume, so that reaching zero and coming back can both be
        // seen.
        music.Volume = optionController.MusicVolume;
        music.Play();
        world.Step();

        world.Press("music switch");
        Assert.False(Globals.music);
        // The fallback of 1 means a key that was never written reads as "on" and fails; only a
        // stored 0 passes.
        Assert.Equal(0, world.Context.Prefs.GetInt(Constants.MUSIC_KEY, 1));
        Assert.Equal("off", world.Find<optionController>().musicStat!.Value);
        // Still playing right after the press, which tells a fade from a sudden stop. The 0.3
        // seconds that follow must be enough for the whole fade.
        Assert.True(music.IsPlaying, "stopped before the fade");
        world.Wait(0.3f);
        Assert.False(music.IsPlaying);
        Assert.Equal(0f, music.Volume, 3);

        world.Press("music switch");
        world.Wait(0.3f);
        Assert.True(Globals.music);
        Assert.Equal(1, world.Context.Prefs.GetInt(Constants.MUSIC_KEY));
        Assert.True(music.IsPlaying);
        Assert.Equal(optionController.MusicVolume, music.Volume, 3);
        Assert.Equal(1f, music.Pitch, 3);
    }

    [Theory]
    [InlineData("sounds switch", Constants.SOUNDS_KEY)]
    [InlineData("full screen switch", Constants.FULL_SCREEN_KEY)]
    [InlineData("reduced motion switch", Constants.REDUCED_MOTION_KEY)]
    public async Task A_switch_turns_its_setting_over_stores_it_and_shows_it(string button, string key)
    {
        await using OneScreenWorld world = await Open(false);
        var host = (HeadlessHost)world.Engine.Host;
        Globals.sounds = true;
        // A delegate and not a value, because the setting is read again after each press. Full
        // screen is asked of the host, the other two of the globals.
        Func<bool> setting = key switch
        {
            Constants.SOUNDS_KEY => () => Globals.sounds,
            Constants.FULL_SCREEN_KEY => () => host.IsFullScreen,
            _ => () => Globals.reducedMotion,
        };
        bool before = setting();
        Text label = world.Named(button).GetComponentInChildren<Text>()!;

        world.Press(button);
        Assert.Equal(!before, setting());
        // The fallback 7 is neither on nor off, so a missing key cannot pass. With sounds on at
        // first, the first press stores 0 and shows "off", and the second stores 1.
        Assert.Equal(before ? 0 : 1, world.Context.Prefs.GetInt(key, 7));
        Assert.Equal(before ? "off" : "on", label.Value);

        world.Press(button);
        Assert.Equal(before, setting());
        Assert.Equal(before ? 1 : 0, world.Context.Prefs.GetInt(key, 7));
    }

    [Fact]
    public async Task The_back_key_goes_to_the_main_menu()
    {
        await using OneScreenWorld world = await Open(false);
        world.Engine.Input.SetKey(Key.Escape, true);
        world.Step();
        // Released before the transition runs, so the key is not held down through its frames.
        world.Engine.Input.SetKey(Key.Escape, false);
        world.FinishTransition();
        Assert.Equal(optionController.MenuScene, world.Engine.Scenes.ActiveSceneIndex);
    }

    [Fact]
    public void Stored_settings_come_back_at_start()
    {
        Globals.ResetForTests();
        var engine = new Engine(1, new HeadlessHost());
        var prefs = new Platform.Storage.MemoryPreferenceStore();
        prefs.SetInt(Constants.FULL_SCREEN_KEY, 1);
        prefs.SetInt(Constants.REDUCED_MOTION_KEY, 1);
        // No scene is built here, so the full-screen state and the motion flag can only come from
        // this call reading the two stored values.
        GameSetup.ApplyStoredSettings(new GameContext(engine, new GameOptions(), "unused", prefs));
        Assert.True(engine.Host.IsFullScreen);
        Assert.True(Globals.reducedMotion);
        Globals.ResetForTests();
    }

    [Fact]
    public void Reduced_motion_keeps_the_earthquake_from_shaking_the_camera()
    {
        Globals.ResetForTests();
        try
        {
            // The pass with normal motion is the control: it proves that the camera does shake,
            // without which the reduced pass would show nothing.
            foreach (bool reduced in new[] { false, true })
            {
                Globals.reducedMotion = reduced;
                var kit = new DisasterKit(shake: 1f);
                GameObject piece = kit.Piece(4f);
                kit.Engine.Step(DisasterKit.Frame);
                kit.Earthquake.Hit();
                kit.Run(0.3f);
                Assert.Equal(!reduced, kit.Engine.Tweens.IsTweening(kit.Camera));
                // Only the reduced pass checks the position. In the other pass both sides are
                // zero, and the running tween above is the evidence of the shake.
                Assert.Equal(Vector2.Zero, reduced ? kit.Camera.Position : Vector2.Zero);
                // The ground still breaks: only the camera keeps still.
                kit.Run(0.4f);
                Assert.False(piece.ActiveSelf);
            }
        }
        finally
        {
            Globals.ResetForTests();
        }
    }

    [Fact]
    public void Reduced_motion_keeps_the_camera_from_swaying()
    {
        Globals.ResetForTests();
        try
        {
            foreach (bool reduced in new[] { false, true })
            {
                Globals.reducedMotion = reduced;
                var engine = new Engine(1) { RethrowExceptions = true };
                var runner = new GameObject(engine, "hero");
                var cameraObject = new GameObject(engine, "Main Camera") { Tag = Camera.MainCameraTag };
                cameraObject.AddComponent<Camera>();
                var follow = cameraObject.AddComponent<SmoothCamera2D>(c =>
                {
                    c.player = runner.Transform;
                    c.bounds = new RectF(-1f, -1f, 2f, 2f);
                    c.floor = -10f;
                    c.Ceil = 10f;
                    c.randSpeed = 0.5f;
                });
                engine.Step(1f / 60f);
                follow.followPlayer(true);
                // 180 frames of 1/60 second give three seconds of following, time for a sway to
                // begin.
                for (int i = 0; i < 180; i++)
                    engine.Step(1f / 60f);
                // Holds in both directions: the sway vector must be exactly zero with reduced
                // motion and must differ from zero without it.
                Assert.Equal(reduced, follow.randomVector == Vector2.Zero);
            }
        }
        finally
        {
            Globals.ResetForTests();
        }
    }
}
