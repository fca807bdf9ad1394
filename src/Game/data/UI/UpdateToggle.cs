using Platform.UI;

namespace SO.UI
{
    /// <summary>The toggle is on exactly while the variable is true.</summary>
    public class UpdateToggle : UIPropertyUpdater
    {
        public BoolVariable? boolVariable;
        public Toggle? targetToggle;

        public override void Raise()
        {
            if (boolVariable is null || targetToggle is null) return;
            targetToggle.isOn = boolVariable.value;
        }
    }
}
