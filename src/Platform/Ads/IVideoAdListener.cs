namespace DisasterDash.Platform.Ads;

/// <summary>Told of the second network's news, on a background thread.</summary>
public interface IVideoAdListener
{
    void OnAdReady(string placementId);

    void OnAdStarted(string placementId);

    void OnAdFinished(string placementId, ShowResult result);

    void OnAdError(string message);
}
