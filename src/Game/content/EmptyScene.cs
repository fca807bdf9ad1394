namespace Tumbleyard.Game.Content;

using Tumbleyard.Platform.Core;

/// <summary>A scene with nothing in it but a camera holder; the runner's smallest case.</summary>
public static class EmptyScene
{
    public static void Build(Scene scene)
    {
        _ = new SceneObject("Main Camera") { tag = "MainCamera" };
    }
}
