namespace Game;

/// <summary>Handler of the light-bar button's event: each subscribed light bar switches itself on or off.</summary>
public delegate void OnPoliceFlash();
