namespace Platform.UI;

/// <summary>Paints a picture's pixels on demand (<see cref="Picture.PaintWhenRead"/>).</summary>
public interface IPicturePainter
{
    /// <summary>Called when the picture's pixels are read after a request, on the reading thread, once per request.</summary>
    void Paint(Picture picture);
}
