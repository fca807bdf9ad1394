using Platform;

namespace Variables
{
    /// <summary>A shared text of the sample components; empty, never absent, at first.</summary>
    public class StringVariable : DataAsset
    {
        private string value = "";

        public string Value
        {
            get => value;
            set => this.value = value;
        }
    }
}
