namespace Tumbleyard.Game.Services;

using System.Collections;
using Tumbleyard.Platform.Core;
using Tumbleyard.Platform.Services;

/// <summary>The share button: once the frame is drawn, the screen is saved as "shared_img" + seconds since the scene loaded + ".png" in the data folder.</summary>
public class ShareButton : Component
{
    public void ClickShare() => StartCoroutine(TakeScreenshotAndShare());

    IEnumerator TakeScreenshotAndShare()
    {
        yield return new WaitForEndOfFrame();
        SharedScreenshot.WriteNow();
    }
}
