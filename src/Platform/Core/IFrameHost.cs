namespace Tumbleyard.Platform.Core;

/// <summary>Hooks the window build adds around the frame: input sampling, drawing and presenting.</summary>
public interface IFrameHost
{
    void SampleInput();
    void Draw();
    void EndOfFrame();
}
