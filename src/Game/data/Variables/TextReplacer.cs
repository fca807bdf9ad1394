using Platform;
using Platform.UI;

namespace Variables
{
    /// <summary>The label shows a text variable when enabled, and every frame while <see cref="AlwaysUpdate"/>.</summary>
    public class TextReplacer : Component
    {
        public Text? Text;
        public StringVariable? Variable;
        public bool AlwaysUpdate;

        public override void OnEnable() => Show();
        public override void Update()
        {
            if (AlwaysUpdate) Show();
        }

        void Show()
        {
            if (Text is not null && Variable is not null) Text.text = Variable.Value;
        }
    }
}
