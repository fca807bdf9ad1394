namespace Tumbleyard.Platform.Services;

/// <summary>A rewarded placement's videos are asked for by the player; an interstitial's appear between rounds.</summary>
public enum PlacementType { Rewarded, Interstitial }
