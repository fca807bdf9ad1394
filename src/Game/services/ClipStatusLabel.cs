namespace Tumbleyard.Game.Services;

using Tumbleyard.Platform.Core;
using Tumbleyard.Platform.Replay;
using Tumbleyard.Platform.UI;

/// <summary>The round-over screen's line about the round's clip: where the file went, or why there is none.</summary>
public class ClipStatusLabel : Component
{
    Text? label;
    string? shown;

    public override void Awake() => label = GetComponent<Text>();

    public override void Update()
    {
        var message = HighlightClip.lastMessage;
        if (label is null || ReferenceEquals(message, shown)) return;
        shown = message;
        label.text = message ?? "";
    }
}
