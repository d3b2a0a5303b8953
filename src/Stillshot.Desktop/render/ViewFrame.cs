using System.Numerics;
using Raylib_cs;
using Stillshot.Platform;

namespace Stillshot.Desktop;

/// <summary>
/// What one frame's 3D view is drawn with besides its instances: the camera, its clip range and eye, the light,
/// the slow-time grade and the sun's shadow frame. Kept whole so a recorded frame can be drawn again.
/// </summary>
readonly record struct ViewFrame(
    Camera3D View, float Near, float Far, Vector3 Eye, Rgba Clear, float Drain,
    LightSettings Light, bool Shadows, int ShadowSize, SunFrame Sun);
