namespace Engine.UI;

public enum CanvasRenderMode
{
    /// <summary>Drawn over the 3D view; one canvas unit is one screen pixel, origin bottom-left, y up.</summary>
    ScreenSpaceOverlay,

    /// <summary>Placed in the world like any object and drawn facing the camera (health bars, floating texts);
    /// canvas units are scaled to world units by the canvas object's scale. Nearer geometry hides it, and all
    /// world-space canvases are drawn together from far to near, before the overlay.</summary>
    WorldSpace,
}
