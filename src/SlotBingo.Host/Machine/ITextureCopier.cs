namespace SlotBingo.Host.Machine;

/// <summary>Draws a sprite into an off-screen target and reads the pixels back: how a picture that lives
/// only on the graphics card becomes readable. The window registers one in <c>scene.Services</c>;
/// without it such a picture cannot be shared.</summary>
public interface ITextureCopier
{
    RgbaImage? Copy(Sprite source);
}
