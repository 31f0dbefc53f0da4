namespace Game;

/// <summary>The rate-the-game dialog the results may bring up after a win.</summary>
public interface IRatePrompt
{
    bool Enabled { get; }
    void ShowDialog();
}
