/*
 * Checks that PictureTextures frees the texture of a picture that is no longer asked for and keeps
 * one that is asked for in each frame. BeginFrame marks the passing of frames.
 */
using Desktop.UiDrawing;
using Game.Tests.Windowing;
using Platform.UI;
using Raylib_cs;

namespace Game.Tests.Drawing;

[Collection(WindowAndDirectory.Name)]
public class PictureTexturesTests
{
    [DisplayFact]
    public void A_picture_no_longer_drawn_has_its_texture_freed_while_one_still_drawn_keeps_it()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(64, 64, "picture textures test");
        var textures = new PictureTextures();
        try
        {
            var gone = new Picture("Gone", 4, 4);
            var kept = new Picture("Kept", 4, 4);
            textures.Get(gone);
            var first = textures.Get(kept);
            Assert.Equal(2, textures.Count);

            for (var frame = 0; frame < 1300; frame++)
            {
                textures.BeginFrame();
                // The same id each time shows that the kept texture was not freed and uploaded
                // again, which the count alone would not tell.
                Assert.Equal(first.Id, textures.Get(kept).Id);
            }

            Assert.Equal(1, textures.Count);

            // Drawn again, it is simply uploaded anew.
            textures.Get(gone);
            Assert.Equal(2, textures.Count);
        }
        finally
        {
            // Textures belong to the window's graphics context, so they go before it closes.
            textures.Clear();
            Raylib.CloseWindow();
        }
    }
}
