/// <summary>The one service that makes sound: music loops, button sounds and end-of-run effects.</summary>
public sealed class AudioControl : Singleton<AudioControl>
{
    public void PlayMusic(bool _isMenu) { }

    public void StopMusic() { }

    public void PlayButtonSound(int _buttonSoundIndex) { }

    public void PlaySoundFx(int _fxIndex) { }
}
