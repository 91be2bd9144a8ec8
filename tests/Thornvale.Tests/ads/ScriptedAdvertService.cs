namespace Thornvale.Tests;

/// <summary>An advert service that answers as the test says: at once, or when the test reports.</summary>
internal sealed class ScriptedAdvertService : IAdvertService
{
    public bool Ready = true;

    /// <summary>The answer given as soon as a placement is shown; none holds the callback for <see cref="Report"/>.</summary>
    public ShowResult? Answer;

    public readonly List<string> Shown = new();
    private Action<ShowResult>? held;

    public void Initialize(string gameId, bool testMode) { }

    public bool IsReady(string placementId) => Ready;

    public void Show(string placementId, Action<ShowResult>? onResult)
    {
        Shown.Add(placementId);
        if (Answer is { } answer) onResult?.Invoke(answer);
        else held = onResult;
    }

    /// <summary>Reports to the last held showing; reporting twice is the fault a careless service makes.</summary>
    public void Report(ShowResult result) => held?.Invoke(result);
}
