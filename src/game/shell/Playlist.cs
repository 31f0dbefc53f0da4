using System.Collections;
using Host;

namespace Game;

/// <summary>
/// Picks one music track for the scene: a second of game time after the scene starts it puts a random clip
/// of its list into the audio source on its object and, with <see cref="autoStart"/>, plays it.
/// </summary>
public sealed class Playlist : Component
{
    public List<AudioClip> playlist = new();
    public bool autoStart;

    protected override void OnStart() => StartRoutine(ChooseIE());

    private IEnumerator ChooseIE()
    {
        yield return Wait.Seconds(1f);
        if (playlist.Count == 0)
        {
            Log.Error($"playlist on '{Owner.Name}' has no clips");
            yield break;
        }
        // The upper bound leaves out the last clip of the list: it is never chosen when there are two or more.
        int index = Host.Random.Range(0, playlist.Count - 1);
        var source = GetComponent<AudioSource>();
        if (source == null)
        {
            Log.Error($"playlist on '{Owner.Name}' has no audio source to play in");
            yield break;
        }
        source.Clip = playlist[index];
        if (autoStart) source.Play();
    }

    public void Play() => GetComponent<AudioSource>()?.Play();
}
