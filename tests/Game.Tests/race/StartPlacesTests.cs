namespace Game.Tests;

public class StartPlacesTests
{
    public static TheoryData<int, float, float[], float[]> Fields => new()
    {
        // count, half width, sides, rows back
        { 0, 6f, [], [] },
        { 4, 6f, [3, -3, 6, -6], [0, 0, 0, 0] },
        { 6, 6f, [3, -3, 6, -6, 0, 3], [0, 0, 0, 0, 8, 8] },
        { 11, 6f, [3, -3, 6, -6, 0, 3, -3, 6, -6, 0, 3], [0, 0, 0, 0, 8, 8, 8, 8, 8, 16, 16] },
        { 5, 3f, [3, -3, 0, 3, -3], [0, 0, 8, 8, 8] },
        // Narrower than one step beside: still one place each side, never all on the player's spot.
        { 3, 1f, [3, -3, 0], [0, 0, 8] },
    };

    [Theory]
    [MemberData(nameof(Fields))]
    public void FieldFillsTheRowBesideThePlayerThenRowsBehind(int count, float halfWidth, float[] sides, float[] backs)
    {
        var places = StartPlaces.Lay(count, halfWidth);
        Assert.Equal(sides, places.Select(p => p.Side));
        Assert.Equal(backs, places.Select(p => p.Back));
        Assert.Equal(backs.Length == 0 ? 0f : backs[^1], StartPlaces.Depth(places));
    }
}
