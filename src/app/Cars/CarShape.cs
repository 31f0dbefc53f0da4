namespace App;

/// <summary>
/// The proportions of one car model, in metres: the model faces -Z with its origin on the ground between the
/// axles. Every garage car has its own, so body, cabin and wheels tell the cars apart at a glance.
/// </summary>
public sealed record CarShape
{
    public float Length { get; init; } = 4.2f;
    public float Width { get; init; } = 1.8f;

    /// <summary>Height of the lower body's bottom edge above the ground.</summary>
    public float GroundClearance { get; init; } = 0.34f;

    /// <summary>Height of the lower body (sills to shoulder line).</summary>
    public float BodyHeight { get; init; } = 0.42f;

    /// <summary>Length of the raised bonnet at the front and of the boot at the back.</summary>
    public float BonnetLength { get; init; } = 1.3f;
    public float BootLength { get; init; } = 1.0f;
    public float DeckHeight { get; init; } = 0.2f;

    public float CabinLength { get; init; } = 2.0f;
    public float CabinHeight { get; init; } = 0.5f;

    /// <summary>Where the cabin sits along the car (+ towards the back).</summary>
    public float CabinOffset { get; init; } = 0.15f;

    /// <summary>How much narrower and shorter the cabin's roof is than its base (1 = a box).</summary>
    public float RoofTaper { get; init; } = 0.62f;

    public float WheelRadius { get; init; } = 0.34f;
    public float WheelWidth { get; init; } = 0.26f;

    /// <summary>Distance of each axle from the middle of the car.</summary>
    public float AxleOffset { get; init; } = 1.35f;

    /// <summary>A rear wing on two posts.</summary>
    public bool Spoiler { get; init; }

    /// <summary>A push bar in front of the nose (police cars that ram).</summary>
    public bool PushBar { get; init; }

    /// <summary>Spokes of the rims: more spokes read as a sportier wheel.</summary>
    public int RimSides { get; init; } = 6;

    /// <summary>Top of the roof, where a light bar stands.</summary>
    public float RoofHeight => GroundClearance + BodyHeight + DeckHeight * 0.5f + CabinHeight;

    /// <summary>Distance from the centre line to each wheel centre.</summary>
    public float HalfTrack => Width / 2f - 0.08f;

    /// <summary>
    /// How far below a car rig's centre of mass the model stands so that its wheels meet the rig's: the
    /// suspension holds the wheel centre about 0.38 m under the mounts at rest.
    /// </summary>
    public float RigDrop => -(0.38f + WheelRadius);
}
