namespace Tumbleyard.Game.Content;

using System.Numerics;
using Tumbleyard.Platform.Core;

/// <summary>One fighter standing alone in the middle of the arena, facing the camera's way.</summary>
public static class StandTest
{
    public const string SceneName = "StandTest";

    public static void Build(Scene scene)
    {
        Arena.Build();
        EngineObject.Instantiate(FighterTemplate.Create(FighterLook.Blue), Vector3.Zero, Quat.Euler(0f, 180f, 0f));
    }
}
