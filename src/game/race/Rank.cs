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
    /// <summary>The ranked cars' progress at the latest update, largest first.</summary>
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
        for (int position = 1; position <= carsTracker.Count; position++)
            if (!_positionTexts.ContainsKey((position, carsTracker.Count)))
                _positionTexts[(position, carsTracker.Count)] = PositionText(position, carsTracker.Count);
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

    // The ranked cars by progress, ahead first, and among equal progress in list order: sorting the cars
    // themselves, rather than their progress and then looking up each place's car in the whole list, keeps
    // a car's share of the standings the same however many cars race.
    private readonly List<int> _order = new();
    private Comparison<int>? _aheadFirst;

    private void UpdateStandings()
    {
        _order.Clear();
        for (int i = 0; i < carsTracker.Count; i++) _order.Add(i);
        _order.Sort(_aheadFirst ??= AheadFirst);
        dist.Clear();
        foreach (int car in _order) dist.Add(carsTracker[car].progressDistance);
        int tieStart = 0;
        for (int a = 0; a < dist.Count; a++)
        {
            float progress = dist[a];
            if (a > 0 && progress.CompareTo(dist[a - 1]) != 0) tieStart = a;
            // Cars with equal progress all show the first of them, as the standings always have.
            var tracker = Shown(carsTracker[_order[tieStart]], progress);
            if (tracker == null) continue; // the row keeps its previous text
            if (a < rankText.Count)
            {
                SetRow(a, tracker.racerName);
                rankText[a].Color = tracker.isPlayer ? playerColorText : rivalColorText;
            }
            if (!tracker.isPlayer) continue;
            SetPlayerRank(a + 1, carsTracker.Count);
            rank = a + 1;
        }
    }

    private int AheadFirst(int a, int b)
    {
        int byProgress = carsTracker[b].progressDistance.CompareTo(carsTracker[a].progressDistance);
        return byProgress != 0 ? byProgress : a.CompareTo(b);
    }

    /// <summary>The car shown at a place with this progress; none for 0, a car that has not moved yet, or for no number.</summary>
    private static WaypointProgressTracker? Shown(WaypointProgressTracker first, float progress) =>
        progress == 0f || float.IsNaN(progress) ? null : first;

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
