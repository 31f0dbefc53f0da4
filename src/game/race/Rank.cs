using System.Collections;
using System.Globalization;
using Host;

namespace Game;

/// <summary>
/// The live standings of a race: hands out opponent names, sorts the ranked cars by route progress every
/// fifth frame into text rows and the player's position, and hands the player's last position to the
/// results when the race ends for the player.
/// </summary>
public sealed class Rank : Component
{
    public List<WaypointProgressTracker> carsTracker = new();
    public List<UiText> rankText = new();
    public UiText? playerRank;
    public Rgba rivalColorText = Rgba.White;
    public Rgba playerColorText = Rgba.Yellow;
    public List<float> dist = new();
    public int cycle;
    public bool isGameOver;
    public int rank;
    public GameOver? gameOver;
    public SceneObject? wrongwayText;
    public readonly string oneSpace = " ";
    public readonly string twoSpace = "  ";
    public readonly string threeSpace = "  ";
    public readonly string backSlash = "  / ";
    public List<string> opponentNamesList = new();

    public const string NamesResource = "RacerNames";
    private const int UpdatePeriod = 5;
    private int _fallbackNames;

    protected override void OnCreate() => LoadNames();

    private void LoadNames()
    {
        var text = Host.Resources.LoadText(NamesResource);
        if (text == null) return;
        var lines = SplitLines(text);
        for (int i = 0; i < lines.Count; i++)
            if (opponentNamesList.Count < i + 1) opponentNamesList.Add(lines[i]);
    }

    /// <summary>Lines end at a line feed, a carriage return, or both together; the last needs no ending.</summary>
    public static List<string> SplitLines(string text)
    {
        var lines = new List<string>();
        int start = 0;
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (c != '\n' && c != '\r') continue;
            lines.Add(text[start..i]);
            if (c == '\r' && i + 1 < text.Length && text[i + 1] == '\n') i++;
            start = i + 1;
        }
        if (start < text.Length) lines.Add(text[start..]);
        return lines;
    }

    /// <summary>A name drawn at random and taken out of the list, so no name repeats within a level.</summary>
    public string GetRacerName()
    {
        if (opponentNamesList.Count == 0) return $"Racer {++_fallbackNames}"; // the list ran out: still tell cars apart
        int index = Host.Random.Range(0, opponentNamesList.Count);
        var name = opponentNamesList[index];
        opponentNamesList.Remove(name);
        return name;
    }

    protected override void OnStart() => StartRoutine(CollectTrackersIE());

    private IEnumerator CollectTrackersIE()
    {
        yield return Wait.EndOfFrame; // the cars of the level are spawned while the scene starts
        carsTracker = Host.FindAll<WaypointProgressTracker>()
            .Where(t => t.GetComponent<RacerManager>() != null)
            .ToList();
        PrepareTexts();
        FillRowsInListOrder();
    }

    // Every row text (any car in any row) and every position of the player is made now, while the level
    // starts: made the first time a car reaches a row, they would be garbage in the middle of the race.
    private void PrepareTexts()
    {
        for (int row = 0; row < rankText.Count; row++)
            foreach (var tracker in carsTracker)
                if (tracker.racerName != null) KeptRowText(row, tracker.racerName);
        for (int count = 1; count <= carsTracker.Count; count++)
            for (int position = 1; position <= count; position++)
                if (!_positionTexts.ContainsKey((position, count)))
                    _positionTexts[(position, count)] = PositionText(position, count);
    }

    /// <summary>Makes the rows for a car that joins the race later, while the level is built.</summary>
    public void PrepareRowsFor(string name)
    {
        for (int row = 0; row < rankText.Count; row++) KeptRowText(row, name);
    }

    /// <summary>A car brought into the race mid-level is ranked from now on.</summary>
    public void Join(WaypointProgressTracker tracker)
    {
        if (carsTracker.Contains(tracker)) return;
        carsTracker.Add(tracker);
        _orderStale = true;
    }

    /// <summary>A car taken out of the race (a caught racer) is no longer ranked.</summary>
    public void Leave(WaypointProgressTracker tracker)
    {
        if (carsTracker.Remove(tracker)) _orderStale = true;
    }

    private void FillRowsInListOrder()
    {
        for (int k = 0; k < rankText.Count; k++)
        {
            if (k >= carsTracker.Count)
            {
                rankText[k].Text = "";
                continue;
            }
            var tracker = carsTracker[k];
            rankText[k].Text = RowText(k + 1, tracker.racerName);
            if (tracker.isPlayer)
            {
                rankText[k].Color = playerColorText;
                if (playerRank != null) playerRank.Text = PositionText(k + 1, carsTracker.Count);
            }
        }
    }

    // Standings are checked several times a second but change rarely: a row's text is set again only when
    // another car moves into it, and each text is made once per row and name (per position for the player's
    // rank), so cars swapping places all race long allocate nothing after the first time.
    private readonly List<(string? Name, string? Shown)> _rows = new();
    private readonly List<Dictionary<string, string>> _rowTexts = new();
    private readonly Dictionary<(int, int), string> _positionTexts = new();
    private (int Position, int Count, string? Shown) _shownRank;

    private void SetRow(int row, string name)
    {
        while (_rows.Count <= row) _rows.Add((null, null));
        var text = rankText[row];
        var (lastName, shown) = _rows[row];
        if (ReferenceEquals(lastName, name) && ReferenceEquals(text.Text, shown)) return;
        text.Text = KeptRowText(row, name);
        _rows[row] = (name, text.Text);
    }

    private string KeptRowText(int row, string name)
    {
        while (_rowTexts.Count <= row) _rowTexts.Add(new Dictionary<string, string>());
        var texts = _rowTexts[row];
        if (!texts.TryGetValue(name, out var made)) texts[name] = made = RowText(row + 1, name);
        return made;
    }

    private void SetPlayerRank(int position, int count)
    {
        if (playerRank == null) return;
        if (_shownRank.Position == position && _shownRank.Count == count && ReferenceEquals(playerRank.Text, _shownRank.Shown)) return;
        if (!_positionTexts.TryGetValue((position, count), out var made)) _positionTexts[(position, count)] = made = PositionText(position, count);
        playerRank.Text = made;
        _shownRank = (position, count, playerRank.Text);
    }

    public string RowText(int position, string name) => twoSpace + Number(position) + threeSpace + name;

    public string PositionText(int position, int count) => oneSpace + Number(position) + backSlash + Number(count);

    private static string Number(int n) => n.ToString(CultureInfo.InvariantCulture);

    protected override void OnFrame()
    {
        if (isGameOver) return;
        if (++cycle < UpdatePeriod) return;
        cycle = 0;
        UpdateStandings();
    }

    private void UpdateStandings()
    {
        SortByProgress();
        dist.Clear();
        for (int a = 0; a < _order.Count; a++)
        {
            var tracker = _order[a];
            dist.Add(tracker.progressDistance);
            if (a < rankText.Count)
            {
                SetRow(a, tracker.racerName);
                rankText[a].Color = tracker.isPlayer ? playerColorText : rivalColorText;
            }
            if (!tracker.isPlayer) continue;
            SetPlayerRank(a + 1, carsTracker.Count);
            rank = a + 1;
        }
        for (int row = _order.Count; row < rankText.Count; row++)
            if (rankText[row].Text.Length != 0) rankText[row].Text = "";
    }

    // Cars on the starting grid, and cars side by side, have the same progress: each still gets a row of its own,
    // and cars level with each other keep the order they had, so their rows do not swap back and forth.
    // An insertion sort keeps that order; for the few cars of a race it is cheap and allocates nothing.
    private readonly List<WaypointProgressTracker> _order = new();
    private List<WaypointProgressTracker>? _orderOf;
    // A car leaving and another joining between two updates leave the count as it was.
    private bool _orderStale;

    private void SortByProgress()
    {
        if (_orderStale || !ReferenceEquals(_orderOf, carsTracker) || _order.Count != carsTracker.Count)
        {
            _orderStale = false;
            _orderOf = carsTracker;
            _order.Clear();
            _order.AddRange(carsTracker);
        }
        for (int i = 1; i < _order.Count; i++)
        {
            var car = _order[i];
            int j = i - 1;
            for (; j >= 0 && _order[j].progressDistance < car.progressDistance; j--) _order[j + 1] = _order[j];
            _order[j + 1] = car;
        }
    }

    /// <summary>Ends the race for the player and hands the last position to the results.</summary>
    public void GameOver(bool win)
    {
        isGameOver = true;
        var results = gameOver.IsLive() ? gameOver : Host.FindFirst<GameOver>();
        results?.GameOverF(rank, win);
    }

    /// <summary>The double-reward button: asks the ad manager for a rewarded advertisement, when there is one.</summary>
    public void ShowRewardedAds() => AdsManager.InstanceOf(Host)?.ShowAdsReward(AdsManager.RewardDouble);

    /// <summary>Called back by the ad manager when the advertisement has been watched.</summary>
    public void DoubleReward()
    {
        var results = gameOver.IsLive() ? gameOver : Host.FindFirst<GameOver>();
        results?.DoubleReward();
    }
}
