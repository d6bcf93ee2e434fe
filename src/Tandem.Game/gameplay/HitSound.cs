using Tandem.Engine.Audio;
using Tandem.Engine.Core;
using Tandem.Engine.Hosting;
using Tandem.Game.Common;
using Tandem.Game.Settings;

namespace Tandem.Game.Gameplay;

/// <summary>
/// A short tick on every hit, at the effects volume of the settings (none at 0). The sound is made in code: a
/// bright tone and its octave, decaying within 40 ms, so it marks the hit without covering the music.
/// </summary>
public class HitSound : Component
{
    public const int SampleRate = 44100;
    public const float Length = 0.04f;

    private static readonly WorldSlot<AudioEffect?> _effect = new();

    private GameManager? _manager;

    // the controller publishes itself when it starts, which may come after this component
    protected override void Update()
    {
        if (_manager is null && GameManager.Instance.Exists())
        {
            _manager = GameManager.Instance!;
            _manager.NoteHit += Play;
        }
    }

    protected override void OnDestroy()
    {
        if (_manager is not null)
        {
            _manager.NoteHit -= Play;
        }
    }

    /// <summary>The tick's samples: mono, 16 bits.</summary>
    public static short[] Samples(int sampleRate = SampleRate)
    {
        var samples = new short[(int)(Length * sampleRate)];
        for (var i = 0; i < samples.Length; i++)
        {
            var t = i / (double)sampleRate;
            var envelope = Math.Exp(-t / 0.009) * Math.Min(1.0, t / 0.0015);
            var tone = 0.7 * Math.Sin(2 * Math.PI * 1760 * t) + 0.3 * Math.Sin(2 * Math.PI * 3520 * t);
            samples[i] = (short)(short.MaxValue * 0.55 * envelope * tone);
        }
        return samples;
    }

    private void Play(Polarity side)
    {
        var volume = AudioSettings.EffectsVolume(World.Preferences);
        if (volume <= 0)
        {
            return;
        }
        var effect = _effect.In(World) ??= World.Audio.LoadEffect("hit", Samples(), SampleRate);
        if (effect is not null)
        {
            World.Audio.PlayEffect(effect, volume / 100f);
        }
    }
}
