namespace Tumbleyard.Game.Data.UI;

using Tumbleyard.Platform.UI;

/// <summary>The slider shows a number variable (an int's value as a float); any other variable leaves it as it is.</summary>
public class UpdateSlider : UIPropertyUpdater
{
    public NumberVariable? targetVariable;
    public Slider? targetSlider;

    public override void Raise()
    {
        if (targetSlider is null) return;
        switch (targetVariable)
        {
            case FloatVariable f: targetSlider.value = f.value; break;
            case IntVariable i: targetSlider.value = i.value; break;
        }
    }
}
