namespace Game;

/// <summary>
/// Where the AI racers of a chase stand at the start, relative to the player's car: 3 m apart beside it,
/// right then left, as many as fit within the half width; each further row 8 m behind the one before, its
/// first car straight behind the player's. A wide field so keeps to the road instead of reaching out beside it.
/// </summary>
public static class StartPlaces
{
    public const float Beside = 3f, RowSpacing = 8f;

    public readonly record struct Place(float Side, float Back);

    public static Place[] Lay(int count, float halfWidth)
    {
        int perSide = Math.Max(1, (int)MathF.Floor(halfWidth / Beside + 1e-4f));
        var places = new Place[count];
        int row = 0, slot = 1; // slot 0 of the first row is the player's
        for (int i = 0; i < count; i++)
        {
            if (slot > 2 * perSide)
            {
                row++;
                slot = 0;
            }
            float side = slot == 0 ? 0f : Beside * ((slot + 1) / 2) * (slot % 2 == 1 ? 1f : -1f);
            places[i] = new Place(side, RowSpacing * row);
            slot++;
        }
        return places;
    }

    /// <summary>How much deeper than the single row beside the player the field is.</summary>
    public static float Depth(Place[] places) => places.Length == 0 ? 0f : places[^1].Back;
}
