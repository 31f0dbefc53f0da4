using System.Globalization;
using Host;

namespace Game;

/// <summary>
/// The police-mode chase timer: counts down once the opening shot ends, gains time for every racer caught
/// and, when it runs out, ends the level with the police rank. It also shows police mode's pop-up messages.
/// </summary>
public sealed class GameTimer : Component
{
    private static readonly SceneSingleton<GameTimer> _instance = new();

    public float caughtTimeSec = 180f;
    public SceneObject? canvas;
    public ObjectTemplate? expandingMessages;
    public float gameTimer;
    public bool gameStart;

    private const int LostPoliceRank = 4;
    private const int LostReportedRank = 5;

    public static GameTimer? Instance => _instance.Get();

    protected override void OnStart()
    {
        gameTimer = caughtTimeSec;
        gameStart = false;
        // Each catch but the last pops up the time gained and then the next racer's arrival.
        int catches = Math.Max(1, SpawnManager.Instance?.policeRacerStat.Length ?? 1);
        if (expandingMessages != null) ExpandingMessages.Prepare(Host, expandingMessages, 2 * catches, canvas);
    }

    public void StartCaught() => gameStart = true;

    public void StopTimer() => gameStart = false;

    /// <summary>Adds <paramref name="t"/> seconds and pops up how many minutes were added.</summary>
    public void TimeUp(float t)
    {
        gameTimer += t;
        ShowExpandingMessage(AddedTimeTextOf(t));
    }

    private readonly Dictionary<float, string> _addedTimeTexts = new();

    /// <summary>Makes the pop-up text of a gain of <paramref name="t"/> seconds ahead of the first catch.</summary>
    public void PrepareTimeUp(float t) => AddedTimeTextOf(t);

    private string AddedTimeTextOf(float t)
    {
        if (!_addedTimeTexts.TryGetValue(t, out var text)) _addedTimeTexts[t] = text = AddedTimeText(t);
        return text;
    }

    public static string AddedTimeText(float t) => "+ " + PlainDecimal(t / 60f) + " m";

    /// <summary>
    /// The shortest text that reads back as the same float (0.1, not the 0.100000001 its binary value
    /// widens to), written out without an exponent.
    /// </summary>
    private static string PlainDecimal(float value)
    {
        var shortest = value.ToString("R", CultureInfo.InvariantCulture);
        return decimal.TryParse(shortest, NumberStyles.Float, CultureInfo.InvariantCulture, out var exact)
            ? exact.ToString("0.############################", CultureInfo.InvariantCulture)
            : shortest;
    }

    public void ShowExpandingMessage(string msg)
    {
        if (expandingMessages != null) ExpandingMessages.Show(Host, expandingMessages, canvas, msg);
    }

    protected override void OnFrame()
    {
        if (!gameStart) return;
        gameTimer -= Time.DeltaTime;
        UIManager.Instance?.Timer(gameTimer);
        if (gameTimer > 0f) return;
        gameStart = false;
        int rank = SpawnManager.Instance?.PoliceRank() ?? LostPoliceRank;
        var results = Host.FindFirst<GameOver>();
        if (rank == LostPoliceRank) results?.GameOverF(LostReportedRank, false);
        else results?.GameOverF(rank, true);
    }
}
