namespace Tumbleyard.Game.Tests;

using System.Reflection;
using NetArchTest.Rules;
using Tumbleyard.Game.Content;
using Tumbleyard.Game.Tests.Planted.Data;
using Tumbleyard.Platform.Core;

/// <summary>
/// The game's folders are layers: each may use the ones below it and none above, so no two folders depend on each
/// other. The platform never uses the game, and no type lives outside the house's namespaces.
/// </summary>
public class LayerTests
{
    /// <summary>From the bottom up: the shared data; the effects and sounds every fighter and hit calls on; the fighter's
    /// body and brain; combat; the cameras; the services; the match; the earlier control scheme; the app's screens. Content
    /// (what is authored) sits on top and hands the systems what they need.</summary>
    public static readonly string[] Layers = ["Data", "Effects", "Character", "Combat", "Camera", "Services", "Match", "Legacy", "App", "Content"];

    /// <summary>Each type of <paramref name="assembly"/> under <paramref name="root"/> that uses a layer above its own.</summary>
    public static List<string> Violations(Assembly assembly, string root)
    {
        var found = new List<string>();
        for (int i = 0; i < Layers.Length - 1; i++)
        {
            var above = Layers[(i + 1)..].Select(l => $"{root}.{l}").ToArray();
            var result = Types.InAssembly(assembly).That().ResideInNamespace($"{root}.{Layers[i]}")
                .ShouldNot().HaveDependencyOnAny(above).GetResult();
            if (!result.IsSuccessful) found.AddRange(result.FailingTypeNames.Select(t => $"{t} ({Layers[i]}) uses a layer above it"));
        }
        return found;
    }

    [Fact]
    public void The_games_folders_use_only_the_layers_below_them()
    {
        var wrong = Violations(typeof(GameContent).Assembly, "Tumbleyard.Game");
        Assert.True(wrong.Count == 0, string.Join("\n", wrong));
    }

    [Fact]
    public void A_reference_up_the_layers_is_caught_and_named()
    {
        // the planted data type holds a reference to a planted match type
        var wrong = Violations(typeof(PlantedRecord).Assembly, "Tumbleyard.Game.Tests.Planted");
        Assert.Equal([$"{typeof(PlantedRecord).FullName} (Data) uses a layer above it"], wrong);
    }

    [Fact]
    public void The_platform_never_reaches_the_game()
    {
        var platform = typeof(Engine).Assembly;
        Assert.DoesNotContain(platform.GetReferencedAssemblies(), a => a.Name == typeof(GameContent).Assembly.GetName().Name);
        var result = Types.InAssembly(platform).ShouldNot().HaveDependencyOn("Tumbleyard.Game").GetResult();
        Assert.True(result.IsSuccessful, string.Join(", ", result.FailingTypeNames ?? []));
    }

    [Fact]
    public void Every_type_lives_in_a_namespace_of_the_house()
    {
        Assembly[] ours = [typeof(Engine).Assembly, typeof(GameContent).Assembly];
        var outside = ours.SelectMany(a => a.GetTypes())
            .Where(t => !t.IsNested && !t.Name.StartsWith('<') && t.Namespace?.StartsWith("Tumbleyard.", StringComparison.Ordinal) != true)
            .Where(t => !(t.Namespace ?? "").StartsWith("System", StringComparison.Ordinal) && !(t.Namespace ?? "").StartsWith("Microsoft", StringComparison.Ordinal))
            .Select(t => t.FullName).ToList();
        Assert.True(outside.Count == 0, string.Join(", ", outside));
    }
}
