using App.Content;
using Game;
using Host;

namespace App;

/// <summary>
/// Puts the paint component on a built car: the colours and skins it may wear, the body renderers that take
/// them (the body and, where the model has one, the wing) and the car's own paint and skin materials.
/// </summary>
public static class CarPaint
{
    /// <summary>The look of one of the player's garage cars, kept under its car number.</summary>
    public static CarColor ForPlayer(SceneObject root, SceneObject visual, GarageCar car, bool garage)
    {
        var paint = Attach(root, visual, car.Colors, car.IsPolice ? [] : GarageCars.Skins);
        paint.isPlayer = true;
        paint.isGarage = garage;
        paint.carNum = car.CarNum;
        return paint;
    }

    /// <summary>A rival's look: a random pick of <paramref name="colors"/> and <paramref name="skins"/>, never saved.</summary>
    public static CarColor ForRival(SceneObject root, SceneObject visual, Rgba[] colors, string[] skins)
    {
        var paint = Attach(root, visual, colors, skins);
        paint.isPlayer = false;
        paint.carNum = -1;
        return paint;
    }

    private static CarColor Attach(SceneObject root, SceneObject visual, Rgba[] colors, string[] skins)
    {
        var paint = root.AddComponent<CarColor>();
        paint.color = colors;
        paint.textures = skins;
        paint.rend = new[] { visual.FindChild("Body"), visual.FindChild("Spoiler") }
            .Select(o => o?.GetComponent<MeshRenderer>())
            .OfType<MeshRenderer>()
            .ToArray();
        paint.colorMat = ContentMaterials.Paint(colors.Length > 0 ? colors[0] : Rgba.White);
        paint.textureMat = new Material("car skin");
        return paint;
    }
}
