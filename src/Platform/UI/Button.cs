namespace Tumbleyard.Platform.UI;

using Tumbleyard.Platform.Core;

/// <summary>Runs <see cref="onClick"/> when a press that began on it is let go over it.</summary>
public sealed class Button : Selectable
{
    public CallbackList onClick = new();
    internal override void PointerClick() => onClick.Invoke();
}
