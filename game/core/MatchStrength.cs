namespace Tarn.Core;

/// <summary>How strong a swap's match is: the longest line it cleared, or two lines at once, which outranks any one line.</summary>
public enum MatchStrength
{
    Three = 0,
    Four = 1,
    FiveOrMore = 2,
    TwoLines = 3,
}
