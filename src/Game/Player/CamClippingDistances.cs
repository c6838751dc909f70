using Sectorfall.Platform.Rendering;
using Sectorfall.Platform.Core;

namespace Sectorfall.Game.Player;

/// <summary>Gives the main camera a culling distance per layer; a 0 entry means the camera's far plane.</summary>
public sealed class CamClippingDistances : Component
{
    /// <summary>Metres, one per layer.</summary>
    public float[] layerDistances = new float[Camera.LayerCount];

    protected override void OnStart()
    {
        if (RenderWorld.Of(World).MainCamera is not { } camera)
        {
            return;
        }

        for (var i = 0; i < layerDistances.Length; i++)
        {
            if (layerDistances[i] == 0f)
            {
                layerDistances[i] = camera.FarClipPlane;
            }
        }

        camera.LayerCullDistances = layerDistances;
    }
}
