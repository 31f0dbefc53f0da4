using System.Globalization;
using Host;

namespace Game;

/// <summary>Counts one car's checkpoints and laps; on the player's car it shows the lap display and ends the race.</summary>
public sealed class RacerLaps : Component
{
    public bool[] cpPassed = new bool[4];
    public int currentLap = 1;
    public SceneObject? lastCheckpoint;
    public bool isPlayer;
    public string oneSpace = " ";
    public string twoSpace = "  ";
    public string threeSpace = "  ";
    public string backSlash = "  / ";

    /// <summary>
    /// The lap counter over the race's laps. The finishing pass counts one lap past the last, so a finished
    /// two-lap race reads " 3  / 2".
    /// </summary>
    public string LapText(int maxLaps) =>
        oneSpace + currentLap.ToString(CultureInfo.InvariantCulture) + backSlash + maxLaps.ToString(CultureInfo.InvariantCulture);

    public void CheckpointNonZeroPassed(SceneObject col, int cpNum)
    {
        lastCheckpoint = col;
        if (cpNum >= 0 && cpNum < cpPassed.Length) cpPassed[cpNum] = true;
    }

    /// <summary>A start-line pass: it completes a lap only after a full ring of checkpoints.</summary>
    public void CheckpointZeroPassed(SceneObject col, int maxLaps, UiText? lapsText)
    {
        lastCheckpoint = col;
        if (AllCpPassed())
        {
            currentLap++;
            if (isPlayer && lapsText != null) lapsText.Text = LapText(maxLaps);
            if (currentLap == maxLaps + 1 && !SpawnManager.PoliceChaseInThisScene) Completed();
            ResetCpPass();
        }
        if (cpPassed.Length > 0) cpPassed[0] = true;
    }

    public bool AllCpPassed()
    {
        foreach (bool passed in cpPassed)
            if (!passed) return false;
        return true;
    }

    public void ResetCpPass() => Array.Fill(cpPassed, false);

    /// <summary>Stops the car; for the player the race is won at the current position.</summary>
    public void Completed()
    {
        var car = GetComponent<VehicleController>();
        if (car != null)
        {
            car.ControlEnabled = false;
            car.KillEngine();
        }
        if (isPlayer) Host.FindFirst<Rank>()?.GameOver(true);
    }
}
