using DisasterDash.Game.Cloud;
using DisasterDash.Game.State;
using DisasterDash.Platform.Audio;
using DisasterDash.Platform.Core;
using DisasterDash.Platform.Rendering;
using DisasterDash.Platform.Storage;
using DisasterDash.Platform.Tweening;
using DisasterDash.Platform.UI;

namespace DisasterDash.Game.Screens;

/// <summary>
/// The options screen: the language, music and sound switches, the player's name and linked accounts,
/// log-out, and two settings of the desktop window (full screen and reduced motion). Every switch is
/// stored at once.
/// </summary>
public sealed class optionController : Component
{
    public const int MenuScene = 1;
    public const int SignInScene = 2;

    /// <summary>Volume the menu music comes up to, and the seconds of a fade either way.</summary>
    public const float MusicVolume = 0.8f;
    public const float MusicFadeSeconds = 0.2f;

    /// <summary>The yes and no marks (scene values).</summary>
    public Sprite? tick;
    public Sprite? x;

    public Text? musicStat;
    public Text? soundStat;
    public Text? playerName;
    public Image? googleLinkStat;
    public Image? facebookLinkStat;
    public Image? arabicStat;
    public Image? englishStat;

    /// <summary>The window's two settings: labels showing "on" or "off".</summary>
    public Text? fullScreenStat;
    public Text? reducedMotionStat;

    /// <summary>The faces of a switch that is on and one that is off: normal, then pressed (scene values).</summary>
    public Sprite[] switchOn = [];
    public Sprite[] switchOff = [];

    /// <summary>The device's preferences (a scene value).</summary>
    public IPreferenceStore? preferences;

    /// <summary>The question before a log-out; without it the button logs out at once.</summary>
    public ConfirmPopup? logoutQuestion;

    protected override void Start() => refreshUI();

    /// <summary>Shows the name, the linked accounts, the switches and the current language's mark.</summary>
    public void refreshUI()
    {
        if (playerName is not null)
            playerName.Value = Globals.username;
        if (googleLinkStat is not null)
            googleLinkStat.Sprite = Globals.googleLinked ? tick : x;
        if (facebookLinkStat is not null)
            facebookLinkStat.Sprite = Globals.facebookLinked ? tick : x;
        ShowSwitch(musicStat, Globals.music);
        ShowSwitch(soundStat, Globals.sounds);
        ShowSwitch(fullScreenStat, Engine.Host.IsFullScreen);
        ShowSwitch(reducedMotionStat, Globals.reducedMotion);
        if ((Globals.isArabic ? arabicStat : englishStat) is { } mark)
        {
            mark.Enabled = true;
            mark.Sprite = tick;
        }
    }

    /// <summary>Sets and stores the language (1 Arabic, 2 English) and loads this screen again in it.</summary>
    public void changeLanguage(bool isArabic)
    {
        Globals.isArabic = isArabic;
        preferences?.SetInt(Constants.IS_ARABIC_KEY, isArabic ? 1 : 2);
        Transition.Instance()?.loadScene(Engine.Scenes.ActiveSceneIndex);
    }

    public void toggleSounds()
    {
        Globals.sounds = !Globals.sounds;
        preferences?.SetInt(Constants.SOUNDS_KEY, Globals.sounds ? 1 : 0);
        ShowSwitch(soundStat, Globals.sounds);
    }

    /// <summary>Switches music and fades the menu music in or out.</summary>
    public void toggleMusic()
    {
        Globals.music = !Globals.music;
        preferences?.SetInt(Constants.MUSIC_KEY, Globals.music ? 1 : 0);
        ShowSwitch(musicStat, Globals.music);
        AudioSource? music = MenuMusic();
        CancelInvoke(nameof(onMusicFadeout));
        if (music is null)
            return;
        Engine.Tweens.KillAll(music);
        music.Pitch = 1f;
        if (Globals.music)
        {
            music.Play();
            music.TweenVolume(MusicVolume, MusicFadeSeconds);
        }
        else
        {
            music.TweenVolume(0f, MusicFadeSeconds);
            Invoke(nameof(onMusicFadeout), MusicFadeSeconds);
        }
    }

    /// <summary>Stops the menu music once it has faded out.</summary>
    public void onMusicFadeout()
    {
        if (!Globals.music)
            MenuMusic()?.Stop();
    }

    /// <summary>Fills the screen or goes back to the window, as F11 does, and remembers it.</summary>
    public void toggleFullScreen()
    {
        bool on = !Engine.Host.IsFullScreen;
        Engine.Host.IsFullScreen = on;
        preferences?.SetInt(Constants.FULL_SCREEN_KEY, on ? 1 : 0);
        ShowSwitch(fullScreenStat, on);
    }

    /// <summary>Keeps the run's camera still (no shake, no sway), and remembers it.</summary>
    public void toggleReducedMotion()
    {
        Globals.reducedMotion = !Globals.reducedMotion;
        preferences?.SetInt(Constants.REDUCED_MOTION_KEY, Globals.reducedMotion ? 1 : 0);
        ShowSwitch(reducedMotionStat, Globals.reducedMotion);
    }

    /// <summary>Signs out, forgets every preference of this device and goes to the sign-in screen.</summary>
    /// <summary>The log-out button: asks first, since a guest who leaves cannot come back to the account.</summary>
    public void askLogout()
    {
        if (logoutQuestion is null)
            logout();
        else
            logoutQuestion.Show(ScreenWords.Get(ScreenWords.LogOutQuestion), logout);
    }

    public void logout()
    {
        FirebaseController.Instance()?.Logout();
        preferences?.DeleteAll();
        Transition.Instance()?.loadScene(SignInScene);
    }

    public void toMainMenu() => Transition.Instance()?.loadScene(MenuScene);

    private static AudioSource? MenuMusic() => FirebaseController.Instance()?.MenuMusic is { IsDestroyed: false } music ? music : null;

    /// <summary>Writes "on" or "off" on a switch and gives its button the face of that state.</summary>
    private void ShowSwitch(Text? label, bool on)
    {
        if (label is null)
            return;
        label.Value = strings.getWord(on ? "on" : "off");
        Sprite[] faces = on ? switchOn : switchOff;
        if (faces.Length < 2 || label.Transform.Parent?.GameObject is not { } face)
            return;
        if (face.GetComponent<Image>() is { } image)
            image.Sprite = faces[0];
        if (face.GetComponent<Button>() is { } button)
            button.PressedSprite = faces[1];
    }
}
