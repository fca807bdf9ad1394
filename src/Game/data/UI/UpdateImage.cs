using Platform;
using Platform.UI;

namespace SO.UI
{
    /// <summary>The image shows the variable's picture (none when it holds none).</summary>
    public class UpdateImage : UIPropertyUpdater
    {
        public SpriteVariable? spriteVariable;
        public Image? targetImage;

        public override void Raise()
        {
            if (spriteVariable is null || targetImage is null) return;
            var sprite = spriteVariable.value;
            targetImage.sprite = sprite is null ? null : Texture.Load(sprite.texturePath);
        }
    }
}
