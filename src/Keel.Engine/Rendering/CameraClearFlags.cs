namespace Keel.Engine;

/// <summary>What a camera clears before it draws.</summary>
public enum CameraClearFlags
{
    /// <summary>Colour and depth, then the scene's sky material (the background colour when there is none).</summary>
    Skybox = 1,
    SolidColor = 2,
    /// <summary>Depth only: the camera draws over what earlier cameras left.</summary>
    Depth = 3,
    Nothing = 4,
}
