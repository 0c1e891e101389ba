namespace Skarvel.Game;

/// <summary>One of the three recorded opponents: a name, the colours of their bike and outfit, and the bike they ride (an index into the selectable bikes).</summary>
public sealed record Contestant(string Name, string Frame, string Trim, string Rider, string Helmet, int Bike);
