namespace Game;

/// <summary>A floating health bar among a car's own objects; absent on most cars.</summary>
public interface IHealthBar
{
    void ChangeHP(float fraction);
}
