namespace DisasterDash.Platform.Ads;

/// <summary>The second rewarded-video network: a game identifier, named placements, and listeners told of every placement's news.</summary>
public interface IVideoNetwork
{
    void Initialize(string gameId, bool testMode);

    void AddListener(IVideoAdListener listener);

    void RemoveListener(IVideoAdListener listener);

    /// <summary>Asks for a video of the placement; listeners hear "ready" or an error.</summary>
    void Load(string placementId);

    bool IsReady(string placementId);

    /// <summary>Shows the placement's video (main thread); listeners hear it start and finish.</summary>
    void Show(string placementId);
}
