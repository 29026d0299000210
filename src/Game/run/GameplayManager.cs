using DisasterDash.Game.Run.Audio;
using DisasterDash.Game.State;
using DisasterDash.Game.World.Scenery;
using DisasterDash.Platform.Animation;
using DisasterDash.Platform.Core;
using DisasterDash.Platform.Diagnostics;
using DisasterDash.Platform.Rendering;
using DisasterDash.Platform.Storage;
using DisasterDash.Platform.Tweening;
using DisasterDash.Platform.UI;

namespace DisasterDash.Game.Run;

/// <summary>
/// The run's controller: prepares the scene, starts the run at play, raises the difficulty on a timer,
/// counts the coins, spends power-ups, shows the pause, game-over and double-coin popups, runs the
/// revivals and saves the result when the player leaves.
/// </summary>
public sealed partial class GameplayManager : Component
{
    public storeInfo storeInfoBackup = new();
    public bool doubleCoin;
    public int coins;
    public Player? _playerController;
    public GameObject? player;
    public ParallexSpriteAssigner? parallexHander;
    public SpriteAnimation? playButtonAnim;
    public GameplayAudioManager? audioManager;
    public Text? shieldCount;
    public Text? medkitCount;
    public Text? doubleCoinCount;
    public Text? magnetCount;
    public GameObject? extraMedkit;
    public Button[] shieldsIcon = [];
    public GameObject? doubleCoinIcon;
    public GameObject? magnetIcon;
    public Transform? coinHolder;
    public GameObject? addedCoin;
    public IRunAdverts? inGameAds;
    public Sprite? doubleCoinSprite;
    public Image? currentAdReward;

    /// <summary>The game-over popup's medkit button, offered only while a medkit is left.</summary>
    public Button? medkitButton;
    public bool revivedAdBefore;
    public bool doubleCoinAdBefore;
    public int _shieldCount;
    public int _medkitCount;
    public int _doubleCoinCount;
    public int _magnetCount;
    public float speedBackup;
    public MenuPanel? pausePopup;
    public SpriteAnimation? pwrupMenu;
    public MenuPanel? gameoverPopup;
    public MenuPanel? doublecoinPopup;
    public Text? _score;
    public Text? _coin;
    public Text? _coinsText;
    public Text? _scoreText;

    /// <summary>The preference store the power units are kept in (set with the scene).</summary>
    public IPreferenceStore? preferences;

    /// <summary>Adverts are granted at once, as in the development editor (set with the scene while no advert network serves the run).</summary>
    public bool isEditor;

    /// <summary>Where the run's result goes when the player leaves (set with the scene).</summary>
    public IRunRecordSaver? recordSaver;

    private int _shownDistance = -1;
    private bool _started;
    private bool _paused;
    private bool _dead;

    /// <summary>The run's distance score as shown: the scenery's score without its fraction.</summary>
    public int Distance => parallexHander is null ? 0 : (int)parallexHander._score;

    public bool IsPaused => _paused;
    public bool IsGameOver => _dead;
    public bool HasStarted => _started;

    protected override void Awake()
    {
        audioManager = Engine.Objects.FindWithTag("AudioManager")?.GetComponent<GameplayAudioManager>();
    }

    protected override void Start()
    {
        if (preferences is not null)
            preferences.SetInt(Constants.PWR_KEY, preferences.GetInt(Constants.PWR_KEY) - 1);
        inGameAds ??= GetComponent<IRunAdverts>();
        // The stock as the run starts, for the record saver to tell what the run spent (read as the run ends).
        Globals.storeInfo.CopyTo(storeInfoBackup);
        _playerController = player?.GetComponent<Player>();
        Globals.Diffeculty = Diffeculty.lvl2;
        initUI();
        playButtonAnim?.Play();
        setupGame();
        Player.onDeath += _onDeath ??= Death;
    }

    // The death handler made once, and kept when the run's objects are made anew for the next run.
    [KeptInPlace] private EventHandler? _onDeath;

    protected override void OnDestroy()
    {
        Player.onDeath -= _onDeath;
        WorldSpeed.Stop(Engine);
        Globals.gameplaySpeed = 1f;
    }

    private void setupGame()
    {
        Globals.gameplaySpeed = 0f;
        parallexHander?.initLayers(false);
        CharSpecialPwrup();
    }

    /// <summary>The play button: the camera closes in, the music starts, the world speeds up and the runner runs.</summary>
    public void startGameplay()
    {
        if (_started)
            return;
        _started = true;
        Camera? camera = Engine.Rendering.MainCamera;
        camera?.GetComponent<SmoothCamera2D>()?.followPlayer(true);
        camera?.TweenOrthographicSize(7f, 0.3f);
        audioManager?.onGo();
        playButtonAnim?.Play("PlayButtonAnimation");
        Invoke(nameof(DelayedRoutine), 2f);
        WorldSpeed.To(Engine, 1f, 1.1f).From(0f).SetEase(Ease.Linear);
        _playerController?.run();
    }

    private void DelayedRoutine()
    {
        InvokeRepeating(nameof(IncreaseDiffeculty), 65f, 65f);
        pwrupMenu?.Play();
        // The play button has done its part: switched off, which costs nothing, rather than destroyed.
        playButtonAnim?.GameObject.SetActive(false);
    }

    private void IncreaseDiffeculty()
    {
        if (Globals.Diffeculty == Diffeculty.lvl6 || Globals.gameplaySpeed == 0f)
        {
            CancelInvoke(nameof(IncreaseDiffeculty));
            return;
        }
        Log.Info($"increasing dif, now its {Globals.Diffeculty}and speed is{Globals.gameplaySpeed}");
        Globals.Diffeculty++;
        WorldSpeed.To(Engine, Globals.gameplaySpeed + 0.2f, 1f);
    }

    protected override void LateUpdate()
    {
        // The back key pauses a running run. On the pause popup and the game-over popup it does
        // nothing: the speed saved at the pause and the runner's held input stay as they are, and only
        // the popup's own buttons go on from there.
        if (Engine.Input.BackPressed)
            pauseGame();
        int distance = Distance;
        if (distance != _shownDistance && _scoreText is not null)
        {
            _shownDistance = distance;
            _scoreText.SetNumber(distance);
            // The world coasts to a stop after a death: the game-over popup follows to the distance that is saved.
            if (_dead && _score is not null)
                _score.SetNumber(distance);
        }
    }

    /// <summary>Pauses a running run; the key and the button do nothing before play, while paused or after death.</summary>
    public void pauseGame()
    {
        if (!_started || _paused || _dead)
            return;
        _paused = true;
        speedBackup = Globals.gameplaySpeed;
        Globals.gameplaySpeed = 0f;
        WorldSpeed.Hold(true);
        pausePopup?.Show();
        _playerController?.pause();
    }

    public void resume()
    {
        if (!_paused)
            return;
        _paused = false;
        Globals.gameplaySpeed = speedBackup;
        WorldSpeed.Hold(false);
        pausePopup?.Hide();
        _playerController?.resume();
    }

    /// <summary>Coins taken this close together share one pop-up, which counts them up ("+3") instead of stacking "+1"s.</summary>
    public const float AddedCoinMergeSeconds = 0.45f;

    private AddedScoreElement? _lastAdded;
    private double _lastAddedAt = double.NegativeInfinity;
    private int _lastAddedCount;

    /// <summary>A coin was collected.</summary>
    public void addScore()
    {
        int added = doubleCoin ? 2 : 1;
        coins += added;
        if (addedCoin is not null && coinHolder is not null)
            ShowAdded(added);
        _coinsText?.SetNumber(coins);
    }

    private void ShowAdded(int added)
    {
        double now = Time.Time;
        if (_lastAdded is { IsDestroyed: false, GameObject.ActiveSelf: true } last && now - _lastAddedAt < AddedCoinMergeSeconds)
        {
            _lastAddedCount += added;
            last.AddScore(_lastAddedCount);
        }
        else
        {
            _lastAdded = Engine.Pools.Take(addedCoin!, coinHolder).GetComponent<AddedScoreElement>();
            _lastAddedCount = added;
            _lastAdded?.AddScore(added);
        }
        _lastAddedAt = now;
    }

    /// <summary>The runner fell into the dead zone under the ground.</summary>
    public void DeathByFall() => _playerController?.dieByFall();
}
