/*
 * Drives the components that tie data variables and game events to labels, sliders, progress bars,
 * comparisons and spawned objects. A test usually fills a component's fields in an initialiser,
 * attaches it to a scene object, changes the variables, and then either steps time with
 * Engine.Frame or raises an event. UpdateTextValue and UpdateSliderValuePercentage follow their
 * variables frame by frame, while UpdateSlider and UpdateText wait for their event. The engine is
 * static, so it is reset both before and after each test.
 */
namespace Tumbleyard.Game.Tests.Data;

using Tumbleyard.Game.Data;
using Tumbleyard.Game.Data.UI;
using Tumbleyard.Platform.Core;
using Tumbleyard.Platform.UI;

public sealed class BinderTests : IDisposable
{
    const float Dt = 1f / 60f;

    public BinderTests()
    {
        Engine.Reset();
        Log.Echo = false;
        // Two tests expect exactly one error in the log, so entries from earlier tests must not be
        // counted.
        Log.Clear();
    }

    public void Dispose() => Engine.Reset();

    static T Var<T>(string name) where T : DataAsset, new() => DataAsset.Create<T>(name);

    [Fact]
    public void ACounterGoingTenFifteenFifteenTwelveTellsOfEachChangeAndItsDirectionOnce()
    {
        var coins = Var<IntVariable>("Coins");
        var so = new SceneObject("CoinLabel");
        so.AddComponent<Text>();
        var calls = new List<string>();
        // The component is built with its variable already set and only then attached, so the
        // field is in place before any start-up code can read it.
        var b = so.AddComponent(new UpdateTextValue { inputValue = coins });
        b.OnValueChange.Add(() => calls.Add("change"));
        b.OnValueIncrease.Add(() => calls.Add("up"));
        b.OnValueDecrease.Add(() => calls.Add("down"));
        var seen = new List<string>();
        // One value per frame. The first 10 already counts as a rise, the repeated 15 calls
        // nothing and keeps its text, and the general change event comes before the one for the
        // direction. Calls are cleared each round, so an entry holds a single frame's events.
        foreach (int v in new[] { 10, 15, 15, 12 })
        {
            coins.value = v;
            Engine.Frame(Dt);
            seen.Add(string.Join("+", calls) + "|" + so.GetComponent<Text>()!.text);
            calls.Clear();
        }
        Assert.Equal(["change+up|10", "change+up|15", "|15", "change+down|12"], seen);
    }

    [Theory]
    [InlineData(1, 3, 33, 1f / 3f)]
    [InlineData(1, 8, 12, 0.125f)]   // 12.5 rounds half to even
    [InlineData(3, 8, 38, 0.375f)]   // 37.5 rounds half to even
    [InlineData(8, 8, 100, 1f)]
    public void APercentageBarShowsWholePercentsAndTheFractionOnItsProgressBar(int current, int max, int percent, float fraction)
    {
        var canvas = Widgets.Canvas();
        var slider = Widgets.Slider("Bar", canvas.transform, Vector2.Zero, Vector2.Zero, new Vector2(200f, 20f), 0f, 100f, 0f);
        var bar = ProgressBar.Create("Progress", canvas.transform, Vector2.Zero, Vector2.Zero, new Vector2(200f, 20f));
        var pct = Var<IntVariable>("Percentage");
        var c = Var<IntVariable>("Current");
        var m = Var<IntVariable>("Max");
        c.value = current; m.value = max;
        // The percentage is rounded for the variable and the slider, but the progress bar gets the
        // exact fraction: 3 of 8 is 37.5 %, shown as 38 on the slider and 0.375 on the bar.
        slider.sceneObject.AddComponent(new UpdateSliderValuePercentage { currentValue = c, maxValue = m, Percentage = pct, progress = bar });
        Engine.Frame(Dt);
        Assert.Equal(percent, pct.value);
        Assert.Equal(percent, slider.value);
        Assert.Equal(fraction, bar.progress, 5);
    }

    [Fact]
    public void APercentageOverAZeroMaximumIsReportedOnceAndChangesNothing()
    {
        var slider = Widgets.Slider("Bar", Widgets.Canvas().transform, Vector2.Zero, Vector2.Zero, new Vector2(200f, 20f), 0f, 100f, 40f);
        var pct = Var<IntVariable>("Percentage");
        pct.value = 7;
        // Both new variables hold 0, so there is no ratio to compute. The 7 and the slider's 40
        // are marks that must stay untouched.
        slider.sceneObject.AddComponent(new UpdateSliderValuePercentage { currentValue = Var<IntVariable>("C"), maxValue = Var<IntVariable>("M"), Percentage = pct });
        // Five frames meet the same zero maximum, but the error is logged once, not once a frame.
        for (int i = 0; i < 5; i++) Engine.Frame(Dt);
        Assert.Equal((7, 40f), (pct.value, slider.value));
        Assert.Equal(1, Log.Count(LogLevel.Error));
    }

    [Theory]
    [InlineData(3, 2.5f, "higher")]   // 2.5 rounds to 2
    [InlineData(2, 2.5f, "higher")]   // equal counts as higher
    [InlineData(1, 2.5f, "lower")]
    [InlineData(3, 3.5f, "lower")]    // 3.5 rounds to 4
    public void AnIntVariableIsComparedWithTheFixedNumberRoundedHalfToEven(int value, float fixedNumber, string expected)
    {
        var v = Var<IntVariable>("N");
        v.value = value;
        string result = "";
        // The fixed number is rounded before the comparison, and the result tells where the
        // variable lies relative to it. With 2 against 2.5 the comparison is 2 with 2, which runs
        // the higher event; unrounded, 2 would have been lower.
        var cmp = new SceneObject("Cmp").AddComponent(new NumberToNumberVariable_Comparison { fixedNumber = fixedNumber, targetVariable = v });
        cmp.IfVariableIsLower.Add(() => result = "lower");
        cmp.IfVariableIsHigher.Add(() => result = "higher");
        cmp.Raise();
        Assert.Equal(expected, result);
    }

    [Fact]
    public void ComparisonsAndConditionsWithNothingAssignedLogAndRunNothing()
    {
        int ran = 0;
        var so = new SceneObject("Gate");
        var a = so.AddComponent(new NumberToNumberVariable_Comparison());
        a.IfVariableIsHigher.Add(() => ran++); a.IfVariableIsLower.Add(() => ran++);
        // Only value1 is given: one missing side is enough to stop both events.
        var b = so.AddComponent(new NumberVariableToNumberVariable_Comparison { value1 = Var<FloatVariable>("F") });
        b.IfValue1IsHigher.Add(() => ran++); b.IfValue1IsLower.Add(() => ran++);
        var c = so.AddComponent(new ConditionalEvent_BoolVariable());
        c.IfTrue.Add(() => ran++); c.IfFalse.Add(() => ran++);
        a.Raise(); b.Raise(); c.Raise();
        Assert.Equal(0, ran);
        // Each message ends with the name of the scene object, which tells which component lacks
        // its variable.
        Assert.True(Log.Contains("No number variable assigned in a fixed number to numberVariable comparison! Gate"));
        Assert.True(Log.Contains("Number variable comparison doesn't have variables assigned! Gate"));
        Assert.True(Log.Contains("Bool Variable not assigned on Conditional Event Gate"));

        var i = Var<IntVariable>("I"); i.value = 2;
        var f = Var<FloatVariable>("F2"); f.value = 2.5f;
        string r = "";
        // Between two variables the float keeps its fraction: 2 is lower than 2.5. Rounded to 2,
        // as the fixed number is, the two would be equal.
        var d = so.AddComponent(new NumberVariableToNumberVariable_Comparison { value1 = i, value2 = f });
        d.IfValue1IsLower.Add(() => r = "lower"); d.IfValue1IsHigher.Add(() => r = "higher");
        d.Raise();
        Assert.Equal("lower", r);
    }

    [Fact]
    public void EventBindersRefreshOnRaiseAndOnEnableButNotTheirOwnResponseList()
    {
        var ev = Var<GameEvent>("Refresh");
        var seven = Var<IntVariable>("Seven"); seven.value = 7;
        var label = Var<StringVariable>("Label"); label.value = "ready";
        var canvas = Widgets.Canvas();
        var slider = Widgets.Slider("S", canvas.transform, Vector2.Zero, Vector2.Zero, new Vector2(100f, 20f), 0f, 10f, 0f);
        var text = Widgets.Label("T", canvas.transform, "", Vector2.Zero, Vector2.Zero, new Vector2(100f, 20f));
        int responses = 0;
        // Without raiseOnEnable the slider stays at 0 until the event is raised; the text below
        // has it set and shows its string as soon as it is attached.
        var us = slider.sceneObject.AddComponent(new UpdateSlider { gameEvent = ev, targetVariable = seven, targetSlider = slider });
        // The binder does its own update when the event is raised and does not run this list, so a
        // response added here is never called.
        us.response.Add(() => responses++);
        text.sceneObject.AddComponent(new UpdateText { gameEvent = ev, targetString = label, targetText = text, raiseOnEnable = true });
        Assert.Equal("ready", text.text);
        Assert.Equal(0f, slider.value);
        ev.Raise();
        Assert.Equal(7.0f, slider.value);
        Assert.Equal(0, responses);
        // A number variable that is neither int nor float gives the slider nothing to show, so it
        // keeps 7. Setting seven to 3 proves that the old target is no longer read.
        us.targetVariable = Var<NumberVariable>("Neither");
        seven.value = 3;
        ev.Raise();
        Assert.Equal(7.0f, slider.value);
    }

    [Fact]
    public void OnlyOneCopyIsKeptWhenAskedWhateverTheNumberOfRaises()
    {
        var ev = Var<GameEvent>("Spawn");
        var template = Var<SceneObjectVariable>("Popup");
        // The variable holds a template that wraps a factory, so a new Popup can be built under
        // whatever parent is passed in.
        template.value = new Template("Popup", parent => new SceneObject("Popup", parent));
        var spawner = new SceneObject("Spawner").AddComponent(new InstantiateObjectOnEvent { gameEvent = ev, targetSceneObject = template, keepOnlyOneInstance = true });
        for (int i = 0; i < 3; i++) ev.Raise();
        Engine.Frame(Dt);
        Assert.Single(EngineObject.FindObjectsByType<Transform>(), t => t.sceneObject.name.StartsWith("Popup"));
        // With the limit off nothing is removed: the one copy kept so far and two new ones make 3.
        spawner.keepOnlyOneInstance = false;
        ev.Raise(); ev.Raise();
        Engine.Frame(Dt);
        Assert.Equal(3, EngineObject.FindObjectsByType<Transform>().Count(t => t.sceneObject.name.StartsWith("Popup")));
    }

    [Fact]
    public void DelayedRaisesRunIndependentlyInGameTime()
    {
        var ev = Var<GameEvent>("Later");
        int raised = 0;
        var listener = new SceneObject("L").AddComponent(new GameEventListener { gameEvent = ev });
        listener.response.Add(() => raised++);
        var delayed = new SceneObject("D").AddComponent(new DelayedEvent { targetEvent = ev });
        // The second call neither replaces nor restarts the first; each keeps its own countdown.
        delayed.Raise(0.5f);
        delayed.Raise(1f);
        // 32 frames are about 0.53 s, past the first delay only; 30 more make about 1.03 s, past
        // the second.
        for (int i = 0; i < 32; i++) Engine.Frame(Dt);
        Assert.Equal(1, raised);
        for (int i = 0; i < 30; i++) Engine.Frame(Dt);
        Assert.Equal(2, raised);
    }



    [Fact]
    public void AProgressBarHoldsItsValueToZeroToOneAndItsFillCatchesUp()
    {
        var bar = ProgressBar.Create("P", Widgets.Canvas().transform, Vector2.Zero, Vector2.Zero, new Vector2(200f, 20f));
        bar.SetProgress(2f);
        Assert.Equal(1f, bar.progress);
        // NaN compares false with both limits, so a simple range check would let it through; it
        // has to end up as 0.
        bar.SetProgress(float.NaN);
        Assert.Equal(0f, bar.progress);
        bar.SetProgress(0.5f);
        Engine.Frame(Dt);
        // progress takes the new value at once, while shownProgress moves towards it over several
        // frames and is still short of 0.5 after one.
        Assert.InRange(bar.shownProgress, 0.01f, 0.49f);
        for (int i = 0; i < 120; i++) Engine.Frame(Dt);
        // Compared without tolerance: the shown value must finally land on the target, not just
        // creep closer. The fill's right anchor carries the same fraction.
        Assert.Equal(0.5f, bar.shownProgress);
        Assert.Equal(0.5f, bar.fill!.anchorMax.X);
    }
}
