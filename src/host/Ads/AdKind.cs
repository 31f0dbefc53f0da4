namespace Host;

/// <summary>What a shown advertisement is: an interstitial the player may close after a few seconds, or a rewarded video.</summary>
public enum AdKind
{
    Interstitial,
    Rewarded,
}
