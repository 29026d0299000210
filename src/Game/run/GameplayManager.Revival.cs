using DisasterDash.Game.Screens;
using DisasterDash.Game.State;
using DisasterDash.Platform.Tweening;
using DisasterDash.Platform.UI;

namespace DisasterDash.Game.Run;

// Death, the three ways back to life, the double-coin reward, and leaving the run.
public sealed partial class GameplayManager
{
    public const int MainMenuScene = 1;
    public const int GameplayScene = 7;

    private Button? AdButton => currentAdReward?.GetComponentInParent<Button>();

    private void Death(object? n, EventArgs args)
    {
        CancelInvoke(nameof(IncreaseSpeedAfterRevive));
        // A runner struck down above a gap dies a second time in the dead zone; the speed to come back
        // to is the one of the first death, not the one the world is slowing through.
        if (!_dead)
        {
            _dead = true;
            audioManager?.onDamagePlayer();
            speedBackup = _paused ? speedBackup : Globals.gameplaySpeed;
            _speedAtDeath = speedBackup;
        }
        if (_paused)
        {
            _paused = false;
            WorldSpeed.Hold(false);
            pausePopup?.Hide();
        }
        gameoverPopup?.Show();
        if (medkitButton is not null)
            medkitButton.Interactable = _medkitCount > 0;
        if (doubleCoinAdBefore)
        {
            if (AdButton is { } button)
                button.Interactable = false;
        }
        else if (revivedAdBefore && currentAdReward is not null && doubleCoinSprite is not null)
        {
            currentAdReward.Sprite = doubleCoinSprite;
        }
        _coin?.SetNumber(coins);
        _score?.SetNumber(Distance);
    }

    /// <summary>Revives with a medkit: every revival by medkit takes one stored medkit while any is left.</summary>
    public void reviveMedkit()
    {
        extraMedkit?.SetActive(false);
        if (_medkitCount <= 0 || !_dead)
            return;
        _medkitCount--;
        if (Globals.storeInfo.medkit > 0)
            Globals.storeInfo.medkit--;
        setMedkitCount();
        onRevive();
    }

    /// <summary>Asks for a rewarded advert: a revival first, double coins after a revival by advert.</summary>
    public void showAd()
    {
        if (!_dead || doubleCoinAdBefore)
            return;
        if (!isEditor && inGameAds is not null)
        {
            inGameAds.showAd(revivedAdBefore);
            return;
        }
        // No advert network here: the reward is granted at once.
        if (revivedAdBefore)
        {
            doubleCoinAd();
        }
        else
        {
            revivedAdBefore = true;
            onRevive();
        }
    }

    /// <summary>A revive advert was watched to the end.</summary>
    public void reviveAd()
    {
        revivedAdBefore = true;
        onRevive();
    }

    /// <summary>The double-coin advert was watched to the end.</summary>
    public void doubleCoinAd()
    {
        doubleCoinAdBefore = true;
        if (AdButton is { } button)
            button.Interactable = false;
        OndoubleCoinAd();
    }

    /// <summary>Doubles the coins and the distance and says so in the popup.</summary>
    public void OndoubleCoinAd()
    {
        AnnounceDoubleCoins();
        parallexHander?.progress = 2f * parallexHander.progress;
    }

    /// <summary>As <see cref="OndoubleCoinAd"/>, but the distance stays as it is.</summary>
    public void OndoubleCoinAdTest() => AnnounceDoubleCoins();

    private void AnnounceDoubleCoins()
    {
        doubleCoinAdBefore = true;
        if (AdButton is { } button)
            button.Interactable = false;
        doublecoinPopup?.Show();
        // The popup's first label, in its pattern: the coins now at "{0}", the coins before at "{1}".
        doublecoinPopup?.GetComponentInChildren<Text>()?.SetNumbers(2 * coins, coins);
        coins *= 2;
        _coinsText?.SetNumber(coins);
    }

    /// <summary>The step every revival shares; 6.5 s later the world returns to the speed it had at the death.</summary>
    public void onRevive()
    {
        _dead = false;
        Invoke(nameof(IncreaseSpeedAfterRevive), 6.5f);
        audioManager?.onRevive();
        gameoverPopup?.Hide();
        doublecoinPopup?.Hide();
        _playerController?.revive();
    }

    // The speed the world returns to after a revival. A pause during the revival saves its own speed
    // in speedBackup, so the one of the death is kept apart.
    private float _speedAtDeath;

    // Should the run be paused at this moment, the step waits, held, and goes on at the resume.
    private void IncreaseSpeedAfterRevive() =>
        WorldSpeed.To(Engine, _speedAtDeath, 1.1f).SetEase(Ease.Linear);

    /// <summary>Saves the run and goes to the main menu.</summary>
    public void onHome()
    {
        saveFinalRecord();
        LoadScene(MainMenuScene);
    }

    /// <summary>Saves the run and starts a new one.</summary>
    public void restart()
    {
        saveFinalRecord();
        LoadScene(GameplayScene);
    }

    private bool _saved;

    private void saveFinalRecord()
    {
        // Both buttons of a popup may be pressed before the scene goes: the run is saved once.
        if (_saved)
            return;
        _saved = true;
        recordSaver?.updateStoreInfo(storeInfoBackup);
        recordSaver?.saveScoreAndCoins(Distance, coins);
    }

    private void LoadScene(int index)
    {
        if (Transition.Instance() is { } transition)
            transition.loadScene(index);
        else if (Engine.Scenes.IsRegistered(index))
            Engine.Scenes.LoadSceneAsync(index);
    }
}
