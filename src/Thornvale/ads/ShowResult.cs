namespace Thornvale;

/// <summary>How a showing of an advert ended.</summary>
public enum ShowResult
{
    Failed = 0,
    Skipped = 1,
    Finished = 2,
}
