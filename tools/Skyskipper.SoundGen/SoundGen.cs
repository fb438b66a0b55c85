// Composes and synthesises the game's sounds and writes them as 16-bit WAV files:
//   dotnet run --project tools/Skyskipper.SoundGen -- src/Skyskipper/resources/Audio
// Everything is made from a few waveforms and envelopes, so the files can be remade at any time.

using System.Text;

// The default path is relative, so without an argument the tool has to be started from the
// repository root.
var root = args.Length > 0 ? args[0] : "src/Skyskipper/resources/Audio";
// Music is made at 24 kHz: its sounds sit well below 10 kHz, and the smaller files load faster.
const int rate = 24000;

Write("Music/MenuLoop", MenuLoop());
Write("Music/GameLoop", GameLoop());
Write("ButtonSounds/MenuButton", Blip(660, 880, 0.07f, Wave.Sine, 0.5f));
Write("ButtonSounds/Open", Blip(523, 1047, 0.12f, Wave.Triangle, 0.55f));
Write("ButtonSounds/Close", Blip(880, 440, 0.12f, Wave.Triangle, 0.5f));
Write("ButtonSounds/Equip", Notes(new[] { (784f, 0f), (1175f, 0.07f) }, 0.22f, Wave.Triangle, 0.5f));
Write("ButtonSounds/Purchase", Notes(new[] { (988f, 0f), (1319f, 0.08f), (1976f, 0.16f) }, 0.35f, Wave.Sine, 0.55f));
Write("ButtonSounds/StarsCount", Notes(new[] { (1568f, 0f), (2093f, 0.05f) }, 0.3f, Wave.Sine, 0.45f));
Write("ButtonSounds/LeftRight", Blip(1200, 1000, 0.04f, Wave.Square, 0.25f));
Write("SoundFx/Win", Notes(new[] { (523f, 0f), (659f, 0.12f), (784f, 0.24f), (1047f, 0.36f), (784f, 0.52f), (1047f, 0.62f) }, 1.3f, Wave.Triangle, 0.5f));
Write("SoundFx/Lose", Slide(392, 196, 0.9f, 0.5f));
Write("SoundFx/Pickup", Notes(new[] { (1319f, 0f), (1760f, 0.05f) }, 0.18f, Wave.Sine, 0.5f));
Write("SoundFx/Deflate", Deflate());
Write("SoundFx/LiftOff", Whoosh(0.45f, 0.4f));
Write("SoundFx/WindLow", Wind(0.08f, 0.35f));
Write("SoundFx/WindHigh", Wind(0.4f, 0.25f));
Write("SoundFx/Land", Thud());
Write("SoundFx/Footstep", Footstep());
Write("SoundFx/GhostPop", GhostPop());
Write("SoundFx/FinishChime", Chime());
Write("SoundFx/LastBalloon", Notes(new[] { (659f, 0f), (523f, 0.14f) }, 0.32f, Wave.Square, 0.35f));
// A gate passed: two soft sine notes a fourth apart, quick and quiet, under the run's other sounds.
Write("SoundFx/Split", Notes(new[] { (1175f, 0f), (1568f, 0.06f) }, 0.16f, Wave.Sine, 0.3f));
Console.WriteLine($"Sounds written to {Path.GetFullPath(root)}.");

// Writes one sound under root, making its folder if needed and replacing a file already there. The
// frame count comes from channels[0], so every other channel must be at least as long.
void Write(string name, float[][] channels)
{
    var path = Path.Combine(root, name + ".wav");
    Directory.CreateDirectory(Path.GetDirectoryName(path)!);
    int frames = channels[0].Length, count = channels.Length;
    using var file = new BinaryWriter(File.Create(path));
    file.Write(Encoding.ASCII.GetBytes("RIFF"));
    // The RIFF size leaves out its own eight-byte header: 36 bytes of format and data headers
    // remain before the samples.
    file.Write(36 + frames * count * 2);
    file.Write(Encoding.ASCII.GetBytes("WAVEfmt "));
    // BinaryWriter picks the field width from the argument's type, so the short casts matter:
    // without them these two-byte fields would take four and shift the rest of the header.
    file.Write(16); file.Write((short)1); file.Write((short)count); file.Write(rate);
    // For stereo this gives 96000 bytes a second, 4 bytes a frame and 16 bits a sample.
    file.Write(rate * count * 2); file.Write((short)(count * 2)); file.Write((short)16);
    file.Write(Encoding.ASCII.GetBytes("data"));
    file.Write(frames * count * 2);
    // Samples are interleaved, left then right for each frame. The clamp makes a peak beyond full
    // scale flatten instead of wrapping round to the opposite sign.
    for (int i = 0; i < frames; i++)
        for (int c = 0; c < count; c++)
            file.Write((short)Math.Clamp((int)(channels[c][i] * 32767f), short.MinValue, short.MaxValue));
}

// Gives the waveform's value at a phase counted in whole cycles, not radians. Square and saw swing
// only to 0.6 and 0.5, while sine and triangle reach 1, so the same level means a different peak
// for each.
static float Osc(Wave wave, double phase)
{
    // Keeps only the fraction of a cycle, so callers can let their phase grow without wrapping it.
    double p = phase - Math.Floor(phase);
    return wave switch
    {
        Wave.Sine => (float)Math.Sin(2 * Math.PI * p),
        Wave.Triangle => (float)(p < 0.5 ? 4 * p - 1 : 3 - 4 * p),
        Wave.Square => p < 0.5 ? 0.6f : -0.6f,
        _ => (float)(2 * p - 1) * 0.5f,
    };
}

// Note 69 is 440 Hz and twelve steps double the frequency, so 81 gives 880 Hz and 57 gives 220 Hz.
static float Midi(int note) => 440f * MathF.Pow(2f, (note - 69) / 12f);

// Adds one note: an attack, a decay towards a sustain level, and a release at its end.
static void Note(float[] into, int start, float seconds, float frequency, Wave wave, float level, float attack = 0.01f, float release = 0.08f, float sustain = 0.7f)
{
    int length = (int)(seconds * rate);
    int tail = (int)(release * rate);
    // The release comes after the given seconds, so a note takes length + tail samples. What falls
    // beyond the buffer is dropped, and start must not be negative.
    for (int i = 0; i < length + tail && start + i < into.Length; i++)
    {
        float t = i / (float)rate;
        // Both branches meet at 1 when t equals attack, so the level does not jump; from there it
        // falls exponentially towards sustain.
        float envelope = t < attack ? t / attack : sustain + (1 - sustain) * MathF.Exp(-(t - attack) * 8f);
        // Scales whatever level the note has reached down towards zero across the tail, which
        // avoids a click at its end.
        if (i >= length) envelope *= 1f - (i - length) / (float)tail;
        // Adding instead of assigning lets chords, bass and melody share one buffer. The frequency
        // is fixed, so the phase can come straight from t.
        into[start + i] += Osc(wave, frequency * t) * envelope * level;
    }
}

// Makes two channels from one by mixing in delayed copies, 288 and 576 samples late, differently
// on each side. With width 0 both channels equal the input; a larger width can lift the peak above
// the input's.
static float[][] Stereo(float[] mono, float width = 0f)
{
    var left = new float[mono.Length];
    var right = new float[mono.Length];
    int delay = (int)(0.012f * rate);
    for (int i = 0; i < mono.Length; i++)
    {
        float echo = i >= delay ? mono[i - delay] * width : 0f;
        left[i] = mono[i] + echo * 0.5f;
        right[i] = mono[i] - echo * 0.2f + (i >= 2 * delay ? mono[i - 2 * delay] * width * 0.4f : 0f);
    }
    return new[] { left, right };
}

static float[][] Blip(float from, float to, float seconds, Wave wave, float level)
{
    // The extra 0.05 s leaves room for the fade, which reaches zero at the buffer's end.
    var mono = new float[(int)((seconds + 0.05f) * rate)];
    double phase = 0;
    for (int i = 0; i < mono.Length; i++)
    {
        float t = i / (float)rate;
        float k = Math.Clamp(t / seconds, 0f, 1f);
        // The pitch moves, so the phase is summed step by step; multiplying the current frequency
        // by t would bend the glide away from its range.
        phase += (from + (to - from) * k) / rate;
        float envelope = MathF.Min(1f, t / 0.004f) * MathF.Max(0f, 1f - t / (seconds + 0.05f));
        mono[i] = Osc(wave, phase) * envelope * level;
    }
    return Stereo(mono);
}

// Plays notes that start at different times and all begin their release at the same moment,
// seconds. In the Purchase sound the third note starts at 0.16 of 0.35 s and so lasts 0.19 s
// before its release.
static float[][] Notes((float frequency, float at)[] notes, float seconds, Wave wave, float level)
{
    // The added 0.1 s holds the 0.08 s release of the main notes.
    var mono = new float[(int)((seconds + 0.1f) * rate)];
    foreach (var (frequency, at) in notes)
    {
        int start = (int)(at * rate);
        Note(mono, start, seconds - at, frequency, wave, level * 0.6f, release: 0.08f, sustain: 0.35f);
        // A quieter sine an octave higher brightens each note and dies away sooner.
        Note(mono, start, seconds - at, frequency * 2, Wave.Sine, level * 0.15f, release: 0.05f, sustain: 0.2f);
    }
    return Stereo(mono, 0.3f);
}

static float[][] Slide(float from, float to, float seconds, float level)
{
    var mono = new float[(int)((seconds + 0.1f) * rate)];
    double phase = 0, vibrato = 0;
    for (int i = 0; i < mono.Length; i++)
    {
        float t = i / (float)rate;
        float k = Math.Clamp(t / seconds, 0f, 1f);
        vibrato += 6.0 / rate;
        // The glide is geometric, so it falls evenly in pitch: from 392 to 196 Hz the midpoint is
        // about 277 Hz, not 294. Both ends must be above zero. The vibrato sways it by 1.5
        // percent, six times a second.
        float f = from * MathF.Pow(to / from, k) * (1f + 0.015f * (float)Math.Sin(2 * Math.PI * vibrato));
        phase += f / rate;
        // The level sinks to 0.3 by the end of the glide, then to zero over the added 0.1 s.
        float envelope = MathF.Min(1f, t / 0.02f) * (1f - k * 0.7f) * MathF.Max(0f, 1f - MathF.Max(0f, t - seconds) / 0.1f);
        // Half the phase puts the saw an octave below the triangle. This relies on phase never
        // being wrapped to one cycle beforehand.
        mono[i] = (Osc(Wave.Triangle, phase) * 0.7f + Osc(Wave.Saw, phase * 0.5) * 0.3f) * envelope * level;
    }
    return Stereo(mono, 0.25f);
}

// The menu loop: a calm 84 bpm progression of soft pads and a slow pentatonic pluck line.
static float[][] MenuLoop()
{
    const float bpm = 84f;
    float beat = 60f / bpm;
    int bars = 8;
    float lead = 0.4f, tailLength = 0.5f;
    // Eight bars of four beats last about 22.9 s; lead and tail bring the buffer to about 23.8 s.
    var mono = new float[(int)((bars * 4 * beat + lead + tailLength) * rate)];
    int offset = (int)(lead * rate);
    // Note numbers for Midi, one chord a bar, so the four are played twice. The bass takes the
    // first and third entries an octave down, so each row needs three.
    int[][] chords = { new[] { 60, 64, 67 }, new[] { 57, 60, 64 }, new[] { 53, 57, 60 }, new[] { 55, 59, 62 } };
    // Two notes a bar over eight bars use these sixteen exactly once.
    int[] melody = { 72, 74, 76, 79, 76, 74, 72, 69, 72, 74, 79, 81, 79, 76, 74, 72 };
    // The fixed seed repeats the same timing choices on each run, as long as the draws keep their
    // order.
    var random = new Random(7);
    for (int bar = 0; bar < bars; bar++)
    {
        var chord = chords[bar % 4];
        int barStart = offset + (int)(bar * 4 * beat * rate);
        foreach (var n in chord) Note(mono, barStart, 4 * beat, Midi(n), Wave.Sine, 0.09f, attack: 0.4f, release: 0.6f, sustain: 0.85f);
        Note(mono, barStart, 2 * beat, Midi(chord[0] - 12), Wave.Triangle, 0.12f, attack: 0.05f, release: 0.3f);
        Note(mono, barStart + (int)(2 * beat * rate), 2 * beat, Midi(chord[2] - 12), Wave.Triangle, 0.1f, attack: 0.05f, release: 0.3f);
        for (int step = 0; step < 2; step++)
        {
            int n = melody[(bar * 2 + step) % melody.Length];
            // The two notes fall on beats 0 and 2 of the bar, or half a beat later when the draw
            // is 1.
            int at = barStart + (int)((step * 2 + (random.Next(2) * 0.5f)) * beat * rate);
            Note(mono, at, beat * 0.9f, Midi(n), Wave.Triangle, 0.13f, attack: 0.005f, release: 0.4f, sustain: 0.25f);
        }
    }
    return Stereo(Soften(mono), 0.35f);
}

// The run loop: a driving 128 bpm groove of kick, off-beat hats, a pulsing bass and a bright arpeggio.
static float[][] GameLoop()
{
    const float bpm = 128f;
    float beat = 60f / bpm;
    int bars = 8;
    float lead = 0.3f, tailLength = 0.4f;
    // Eight bars at 128 bpm last 15 s, and lead and tail make it 15.7 s.
    var mono = new float[(int)((bars * 4 * beat + lead + tailLength) * rate)];
    int offset = (int)(lead * rate);
    int[] roots = { 57, 53, 60, 55 };
    // Semitones above the bar's root, raised an octave when played; eight steps of half a beat
    // fill the bar.
    int[] arp = { 0, 7, 12, 16, 12, 7, 3, 7 };
    var random = new Random(11);
    for (int bar = 0; bar < bars; bar++)
    {
        // This root is a note number and hides the output folder of the same name.
        int root = roots[bar % 4];
        int barStart = offset + (int)(bar * 4 * beat * rate);
        for (int b = 0; b < 4; b++)
        {
            int at = barStart + (int)(b * beat * rate);
            Kick(mono, at);
            // One Random serves all the hats, so each gets different noise; the half-beat shift
            // puts them between the kicks.
            Hat(mono, at + (int)(beat * 0.5f * rate), random);
            Note(mono, at, beat * 0.45f, Midi(root - 24), Wave.Saw, 0.22f, attack: 0.005f, release: 0.05f, sustain: 0.6f);
            Note(mono, at + (int)(beat * 0.5f * rate), beat * 0.4f, Midi(root - 12), Wave.Saw, 0.16f, attack: 0.005f, release: 0.05f, sustain: 0.6f);
        }
        for (int s = 0; s < 8; s++)
        {
            int at = barStart + (int)(s * beat * 0.5f * rate);
            Note(mono, at, beat * 0.4f, Midi(root + 12 + arp[s]), Wave.Square, 0.05f, attack: 0.003f, release: 0.06f, sustain: 0.3f);
        }
    }
    return Stereo(Soften(mono), 0.25f);
}

static void Kick(float[] into, int start)
{
    double phase = 0;
    for (int i = 0; i < (int)(0.25f * rate) && start + i < into.Length; i++)
    {
        float t = i / (float)rate;
        // The pitch drops from 160 Hz towards 50 Hz, reaching about 55 Hz after 0.1 s, which gives
        // the drum its knock.
        phase += (50f + 110f * MathF.Exp(-t * 30f)) / rate;
        into[start + i] += (float)Math.Sin(2 * Math.PI * phase) * MathF.Exp(-t * 12f) * 0.5f;
    }
}

static void Hat(float[] into, int start, Random random)
{
    float last = 0;
    for (int i = 0; i < (int)(0.05f * rate) && start + i < into.Length; i++)
    {
        float noise = (float)(random.NextDouble() * 2 - 1);
        // The difference between neighbouring noise samples cancels slow movement and leaves the
        // bright part.
        float high = noise - last;
        last = noise;
        into[start + i] += high * MathF.Exp(-i / (float)rate * 80f) * 0.08f;
    }
}

// A gentle low-pass takes the edge off the raw waveforms; the peak is kept under full scale.
static float[] Soften(float[] mono)
{
    float state = 0, peak = 0;
    for (int i = 0; i < mono.Length; i++)
    {
        // Each sample moves 35 percent of the way to the input: a jump from 0 to 1 comes out as
        // 0.35, then 0.58. The caller's array is overwritten and returned.
        state += (mono[i] - state) * 0.35f;
        mono[i] = state;
        peak = MathF.Max(peak, MathF.Abs(state));
    }
    // Only loud input is scaled: a peak of 1.7 is halved, while quiet or silent input keeps its
    // level.
    float gain = peak > 0.85f ? 0.85f / peak : 1f;
    for (int i = 0; i < mono.Length; i++) mono[i] *= gain;
    return mono;
}

// Air out of a balloon: a falling, wobbling buzz that fades.
static float[][] Deflate()
{
    float seconds = 0.3f;
    var mono = new float[(int)(seconds * rate)];
    double phase = 0;
    var random = new Random(3);
    for (int i = 0; i < mono.Length; i++)
    {
        float t = i / (float)rate;
        float k = t / seconds;
        // The pitch falls from 520 to 182 Hz, wobbling by 8 percent 28 times a second.
        float f = 520f * MathF.Pow(0.35f, k) * (1f + 0.08f * MathF.Sin(t * 2f * MathF.PI * 28f));
        phase += f / rate;
        float hiss = (float)(random.NextDouble() * 2 - 1) * 0.15f;
        float envelope = MathF.Min(1f, t / 0.01f) * (1f - k);
        // Loud enough to stand out of the music as clearly as a pickup does: losing a balloon matters.
        mono[i] = (Osc(Wave.Saw, phase) * 0.6f + hiss) * envelope * 1.6f;
    }
    // The mix cannot pass (0.3 + 0.15) * 1.6 = 0.72, so Soften filters it here without lowering
    // its gain.
    return Stereo(Soften(mono), 0.2f);
}

// Noise that swells and fades, its brightness rising with it.
static float[][] Whoosh(float seconds, float level)
{
    var mono = new float[(int)(seconds * rate)];
    var random = new Random(5);
    float low = 0;
    for (int i = 0; i < mono.Length; i++)
    {
        float k = i / (float)mono.Length;
        float swell = MathF.Sin(MathF.PI * k);
        float noise = (float)(random.NextDouble() * 2 - 1);
        // The filter opens from 0.04 at the ends to 0.29 in the middle, so the noise is brightest
        // where it is loudest.
        low += (noise - low) * (0.04f + 0.25f * swell);
        mono[i] = low * swell * swell * level * 2.2f;
    }
    return Stereo(mono, 0.4f);
}

// A loop of wind: noise through a low-pass of the given openness, its two ends blended so it loops without a click.
static float[][] Wind(float openness, float level)
{
    float seconds = 2f, blend = 0.25f;
    int length = (int)(seconds * rate), overlap = (int)(blend * rate);
    // The extra 6000 samples continue the noise past the loop's end and are used up by the blend
    // below.
    var raw = new float[length + overlap];
    var random = new Random(9);
    float low = 0, slow = 0;
    for (int i = 0; i < raw.Length; i++)
    {
        float noise = (float)(random.NextDouble() * 2 - 1);
        // Openness is the share of the way moved to each new sample: nearer 1 lets more of the
        // hiss through.
        low += (noise - low) * openness;
        // A very slow average of random values drifts the loudness between 0.7 and 1.3 times, like
        // gusts.
        slow += ((float)random.NextDouble() - slow) * 0.0004f;
        raw[i] = low * (0.7f + 0.6f * slow);
    }
    var mono = new float[length];
    for (int i = 0; i < length; i++)
    {
        float v = raw[i];
        if (i < overlap)
        {
            float k = i / (float)overlap;
            // At i = 0 this is raw[length], the sample that follows the loop's last one, so the
            // wrap carries on smoothly; by the end of the overlap it has faded into raw[i].
            v = raw[i] * k + raw[length + i] * (1f - k);
        }
        mono[i] = v;
    }
    float peak = 0;
    foreach (var v in mono) peak = MathF.Max(peak, MathF.Abs(v));
    // Brings the peak to level whatever the openness did to the loudness; the floor prevents
    // division by zero.
    for (int i = 0; i < length; i++) mono[i] *= level / MathF.Max(peak, 1e-3f);
    return Stereo(mono, 0.3f);
}

// Feet back on the road: a short low knock with a breath of noise.
static float[][] Thud()
{
    float seconds = 0.22f;
    var mono = new float[(int)(seconds * rate)];
    double phase = 0;
    var random = new Random(13);
    float low = 0;
    for (int i = 0; i < mono.Length; i++)
    {
        float t = i / (float)rate;
        // The knock falls from 145 Hz towards 55 Hz.
        phase += (55f + 90f * MathF.Exp(-t * 40f)) / rate;
        low += ((float)(random.NextDouble() * 2 - 1) - low) * 0.1f;
        mono[i] = ((float)Math.Sin(2 * Math.PI * phase) * 0.8f + low * 0.5f) * MathF.Exp(-t * 22f) * 0.6f;
    }
    return Stereo(mono);
}

// One step of the runner on the road: a short scuff of darkened noise over a soft low knock, so
// that a stride of them reads as feet on a hard surface and never as a beat of the music.
static float[][] Footstep()
{
    float seconds = 0.11f;
    var mono = new float[(int)(seconds * rate)];
    double phase = 0;
    var random = new Random(19);
    float dark = 0, darker = 0;
    for (int i = 0; i < mono.Length; i++)
    {
        float t = i / (float)rate;
        phase += (90f + 60f * MathF.Exp(-t * 60f)) / rate;
        dark += ((float)(random.NextDouble() * 2 - 1) - dark) * 0.35f;
        // A second low-pass over the first darkens the noise further than one pass would.
        darker += (dark - darker) * 0.5f;
        // A 3 ms ramp, 72 samples, softens the start of the step.
        float attack = MathF.Min(1f, t / 0.003f);
        float knock = (float)Math.Sin(2 * Math.PI * phase) * MathF.Exp(-t * 45f) * 0.55f;
        float scuff = darker * MathF.Exp(-t * 38f) * 1.4f;
        mono[i] = (knock + scuff) * attack * 0.6f;
    }
    return Stereo(mono);
}

// A ghost bursting: a bright pop of noise over a quick falling tone (the game pitches it by colour).
static float[][] GhostPop()
{
    float seconds = 0.35f;
    var mono = new float[(int)(seconds * rate)];
    double phase = 0;
    var random = new Random(17);
    for (int i = 0; i < mono.Length; i++)
    {
        float t = i / (float)rate;
        phase += (900f * MathF.Exp(-t * 6f) + 300f) / rate;
        // The noise fades five times as fast as the tone: after 0.05 s it is at about 0.11 and the
        // tone at 0.64, so the pop gives way to the falling note.
        float noise = (float)(random.NextDouble() * 2 - 1) * MathF.Exp(-t * 45f);
        mono[i] = (noise * 0.6f + Osc(Wave.Triangle, phase) * 0.45f * MathF.Exp(-t * 9f)) * 0.55f;
    }
    return Stereo(Soften(mono), 0.3f);
}

// A bell over the finish line: two high partials and a fifth, ringing out.
static float[][] Chime()
{
    float seconds = 0.9f;
    var mono = new float[(int)(seconds * rate)];
    (float f, float level, float decay)[] partials = { (1568f, 0.3f, 4f), (2349f, 0.18f, 5f), (3136f, 0.1f, 7f), (784f, 0.12f, 3f) };
    for (int i = 0; i < mono.Length; i++)
    {
        float t = i / (float)rate;
        float v = 0;
        // The partials' levels add up to 0.7, so the mix stays below full scale before Stereo.
        // Higher ones decay faster, leaving the lowest to ring longest.
        foreach (var (f, level, decay) in partials) v += MathF.Sin(2f * MathF.PI * f * t) * level * MathF.Exp(-t * decay);
        mono[i] = v * MathF.Min(1f, t / 0.003f);
    }
    return Stereo(mono, 0.35f);
}

/// <summary>
/// Osc handles Saw in its default arm, so a value added here would sound as a saw until it gets an
/// arm of its own.
/// </summary>
enum Wave { Sine, Triangle, Square, Saw }
