using Platform.UI;

namespace SO.UI
{
    /// <summary>The button can be pressed exactly while the variable is true.</summary>
    public class UpdateButtonInteractability : UIPropertyUpdater
    {
        public BoolVariable? targetBool;
        public Button? targetButton;

        public override void Raise()
        {
            if (targetBool is null || targetButton is null) return;
            targetButton.interactable = targetBool.value;
        }
    }
}
