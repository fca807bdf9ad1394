/*
 * Checks which objects and components the lookups return, and in what order, as activity and
 * enabled state change. The first test walks a small tree through the component searches,
 * downwards and upwards; the second uses the scene-wide searches by tag, name and type. The
 * searches skip inactive objects unless includeInactive is passed, but they differ in how they
 * treat a disabled component. A last test covers the limit on layer numbers.
 */
namespace Tumbleyard.Platform.Tests.Core;

using Tumbleyard.Platform.Core;

public class LookupTests : EngineTest
{
    sealed class Marker : Component { }
    sealed class Other : Component { }

    [Fact]
    public void Component_lookups_search_children_with_or_without_inactive_ones_and_parents()
    {
        var root = new SceneObject("Root");
        var rootMarker = root.AddComponent<Marker>();
        var child = new SceneObject("Child", root.transform);
        var childMarker = child.AddComponent<Marker>();
        // Off is inactive itself, while Below keeps its own switch on and is inactive only through
        // Off. The searches must skip both.
        var off = new SceneObject("Off", root.transform, active: false);
        var offMarker = off.AddComponent<Marker>();
        var below = new SceneObject("Below", off.transform);
        var belowMarker = below.AddComponent<Marker>();
        var disabled = child.AddComponent<Other>();
        disabled.enabled = false;

        Assert.Same(rootMarker, root.GetComponent<Marker>());
        // The list order matters here: the starting object comes first, then what lies below it.
        Assert.Equal([rootMarker, childMarker], root.GetComponentsInChildren<Marker>());
        Assert.Equal([rootMarker, childMarker, offMarker, belowMarker], root.GetComponentsInChildren<Marker>(includeInactive: true));
        // The object the search starts from gets no exception: Off is inactive, so its own Marker
        // is passed over.
        Assert.Null(off.GetComponentInChildren<Marker>());
        Assert.Same(offMarker, off.GetComponentInChildren<Marker>(includeInactive: true));
        Assert.Same(disabled, root.GetComponentInChildren<Other>()); // a disabled component is still found

        Assert.Same(childMarker, child.GetComponentInParent<Marker>());
        // Upward searches also begin with the object itself and then go from nearest to farthest.
        Assert.Equal([childMarker, rootMarker], childMarker.GetComponentsInParent<Marker>());
        Assert.Same(rootMarker, below.GetComponentInParent<Marker>()); // the nearest active holder above
        Assert.Equal([belowMarker, offMarker, rootMarker], below.GetComponentsInParent<Marker>(includeInactive: true));

        Assert.True(child.TryGetComponent<Other>(out var found));
        Assert.Same(disabled, found);
        EngineObject.DestroyImmediate(disabled);
        Assert.Null(child.GetComponent<Other>());
    }

    [Fact]
    public void Scene_lookups_by_tag_name_and_type_see_only_active_objects_and_compare_exactly()
    {
        var player = new SceneObject("Hero") { tag = "Player" };
        var enemyA = new SceneObject("Grunt") { tag = "Enemy" };
        var enemyB = new SceneObject("Grunt") { tag = "Enemy" };
        var sleeping = new SceneObject("Sleeper", null, active: false) { tag = "Enemy" };
        var m = enemyB.AddComponent<Marker>();
        var sleepingMarker = sleeping.AddComponent<Marker>();

        Assert.Same(player, SceneObject.FindWithTag("Player"));
        Assert.Null(SceneObject.FindWithTag("player"));
        Assert.Equal([enemyA, enemyB], SceneObject.FindObjectsWithTag("Enemy"));
        // Two objects share this name, and the one made first wins. Once enemyA is switched off
        // further down, the same call gives enemyB.
        Assert.Same(enemyA, SceneObject.Find("Grunt"));
        Assert.Null(SceneObject.Find("grunt"));
        Assert.Null(SceneObject.Find("Sleeper"));
        // An empty tag is not stored as given; it reads back as "Untagged".
        Assert.Equal("Untagged", new SceneObject("X") { tag = "" }.tag);

        Assert.Same(m, EngineObject.FindFirstObjectByType<Marker>());
        Assert.Equal([m], EngineObject.FindObjectsByType<Marker>());
        Assert.Equal([m, sleepingMarker], EngineObject.FindObjectsByType<Marker>(includeInactive: true));
        // Unlike GetComponentInChildren above, the search by type passes over a disabled component
        // even though its object is active.
        m.enabled = false;
        Assert.Null(EngineObject.FindFirstObjectByType<Marker>());

        enemyA.SetActive(false);
        Assert.Same(enemyB, SceneObject.Find("Grunt"));
        EngineObject.Destroy(enemyB);                // outside a frame: at once
        Assert.Null(SceneObject.Find("Grunt"));
        Assert.True(enemyB == null);
        // The marker goes with its object, so a reference held to the component equals null too.
        Assert.True(m == null);
    }

    [Fact]
    public void Layers_stay_in_range()
    {
        var o = new SceneObject("L") { layer = 8 };
        // An out-of-range value is refused with a logged error, and the layer keeps its earlier
        // value of 8.
        o.layer = 32;
        Assert.Equal(8, o.layer);
        Assert.True(Log.Contains("out of range", LogLevel.Error));
    }
}
