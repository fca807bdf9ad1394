namespace Tumbleyard.Game.Tests.Planted.Match;

/// <summary>A match type a lower layer must not name.</summary>
public sealed class PlantedManager
{
    public int round;
}
