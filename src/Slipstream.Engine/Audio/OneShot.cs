namespace Slipstream.Engine.Audio;

/// <summary>A clip fired over a source's own sound by <see cref="AudioSource.PlayOnce"/>.</summary>
internal struct OneShot
{
    public AudioClip Clip;
    public float VolumeScale;
    public double Position;
    public int Id;
    public long StartFrame;
}
