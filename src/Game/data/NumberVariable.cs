namespace Tumbleyard.Game.Data;

using Tumbleyard.Platform.Core;

/// <summary>Common base of the numeric variables, so that one slot takes either.</summary>
public class NumberVariable : DataAsset
{
}
