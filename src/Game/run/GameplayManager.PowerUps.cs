using DisasterDash.Game.State;
using DisasterDash.Platform.Diagnostics;
using DisasterDash.Platform.UI;

namespace DisasterDash.Game.Run;

// Power-ups: the counts on the menu, their use, the shield indicators and the characters' own powers.
public sealed partial class GameplayManager
{
    private bool _magnetUsed;
    private bool _doubleCoinUsed;

    private void initUI()
    {
        storeInfo stored = Globals.storeInfo;
        _shieldCount = stored.shield;
        _medkitCount = stored.medkit;
        _doubleCoinCount = stored.doublecoin;
        _magnetCount = stored.magnet;
        WriteCount(shieldCount, stored.shield);
        WriteCount(doubleCoinCount, stored.doublecoin);
        WriteCount(magnetCount, stored.magnet);
    }

    /// <summary>Writes "X" and the stored medkit count into the medkit label.</summary>
    public void setMedkitCount() => WriteCount(medkitCount, Globals.storeInfo.medkit);

    // A power-up is spent only while the player still owns one, so a stored count never drops below
    // zero. The shield can be used again once the runner's shield is no longer full; the magnet and
    // the double coin last the whole run and are used once.

    public void useShield()
    {
        if (_shieldCount <= 0 || Globals.storeInfo.shield <= 0 || (_playerController?.shield ?? 0) >= 3)
            return;
        _shieldCount--;
        for (int i = 0; i < 3 && i < shieldsIcon.Length; i++)
            shieldsIcon[i].Interactable = true;
        Globals.storeInfo.shield--;
        WriteCount(shieldCount, Globals.storeInfo.shield);
        _playerController?.useShield();
    }

    public void userMagnet()
    {
        if (_magnetUsed || _magnetCount <= 0 || Globals.storeInfo.magnet <= 0)
            return;
        _magnetUsed = true;
        _magnetCount--;
        magnetIcon?.SetActive(true);
        Globals.storeInfo.magnet--;
        WriteCount(magnetCount, Globals.storeInfo.magnet);
        _playerController?.useMagnet();
    }

    public void useDoubleCoin()
    {
        if (_doubleCoinUsed || _doubleCoinCount <= 0 || Globals.storeInfo.doublecoin <= 0)
            return;
        _doubleCoinUsed = true;
        _doubleCoinCount--;
        doubleCoinIcon?.SetActive(true);
        Globals.storeInfo.doublecoin--;
        WriteCount(doubleCoinCount, Globals.storeInfo.doublecoin);
        doubleCoin = true;
    }

    /// <summary>A shield took a hit: the extra shield's indicator goes, and the first <paramref name="newShieldCount"/> indicators stay lit.</summary>
    public void decreaseShield(int newShieldCount)
    {
        if (shieldsIcon.Length > 3)
            shieldsIcon[3].GameObject.SetActive(false);
        for (int i = 0; i < 3 && i < shieldsIcon.Length; i++)
            shieldsIcon[i].Interactable = i < newShieldCount;
    }

    private void CharSpecialPwrup()
    {
        switch (Globals.selectedPlayer)
        {
            case players.Rocky:
                Log.Info("mini Magnet");
                magnetIcon?.SetActive(true);
                _playerController?.useMiniMagnet();
                break;
            case players.Nero:
                Log.Info("Extra shield");
                ExtraShield();
                break;
            case players.Goro:
                Log.Info("medkit");
                ExtraMedkit();
                break;
        }
    }

    private void ExtraShield()
    {
        if (shieldsIcon.Length > 3)
            shieldsIcon[3].GameObject.SetActive(true);
        _shieldCount++;
        if (_playerController is not null)
            _playerController.shield++;
    }

    private void ExtraMedkit()
    {
        extraMedkit?.SetActive(true);
        _medkitCount++;
    }

    private static void WriteCount(Text? label, int count) => label?.SetNumber(count);
}
