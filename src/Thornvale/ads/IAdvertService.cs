namespace Thornvale;

/// <summary>The four calls the offers make of whatever shows the adverts.</summary>
public interface IAdvertService
{
    void Initialize(string gameId, bool testMode);

    bool IsReady(string placementId);

    /// <summary>Shows the placement; the callback, when given, hears once how the showing ended.</summary>
    void Show(string placementId, Action<ShowResult>? onResult);
}
