using Vialora.Platform.Audio;
using Vialora.Scenes;

namespace Vialora.Tube;

/// <summary>The audio manager with its looping pour source and its cue source; the dump's <c>audio</c>.</summary>
public sealed class AudioScenePart : IScenePart
{
    public void Build(SceneContext scene)
    {
        var res = scene.Engine.Resources;
        var managers = scene.Managers;
        var music = managers.AddComponent(new AudioSource { Clip = res.LoadClip("Sounds/pour_loop"), Loop = true, Volume = 0.55f });
        var cues = managers.AddComponent(new AudioSource());
        var audio = managers.AddComponent(new AudioManager { MusicSource = music, AudioSource = cues, Filled = res.LoadClip("Sounds/filled"), Win = res.LoadClip("Sounds/win"), VolumeFilled = 0.8f, VolumeWin = 0.9f });
        scene.Engine.StateSections.Add(new StateSection(w =>
        {
            w.WriteStartArray("audio");
            foreach (var (op, time) in audio.Calls)
            {
                w.WriteStartObject();
                w.WriteString("op", op);
                w.WriteNumber("time", time);
                w.WriteEndObject();
            }
            w.WriteEndArray();
        }));
    }
}
