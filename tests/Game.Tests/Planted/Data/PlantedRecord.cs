namespace Tumbleyard.Game.Tests.Planted.Data;

using Tumbleyard.Game.Tests.Planted.Match;

/// <summary>A data type that reaches up into the match layer: the wrong reference the layer test must catch.</summary>
public sealed class PlantedRecord
{
    public PlantedManager? manager;
}
