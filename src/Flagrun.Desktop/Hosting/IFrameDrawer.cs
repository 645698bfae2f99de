namespace Flagrun.Desktop.Hosting;

/// <summary>Draws one frame of whatever the host shows, between raylib's BeginDrawing and EndDrawing.</summary>
internal interface IFrameDrawer
{
    void Draw();
}
