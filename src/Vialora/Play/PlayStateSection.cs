using System.Text.Json;
using Vialora.Platform;

namespace Vialora.Play;

/// <summary>The dump's <c>play.*</c> fields.</summary>
internal sealed class PlayStateSection(Engine engine) : IStateSection
{
    public void WriteState(Utf8JsonWriter w)
    {
        // Read whole first: a scene that is half built must not leave half an object behind.
        var play = PlayState.Capture(engine, out var playError);
        if (playError != null) engine.Logger.Warning($"state dump without play fields: {playError}");
        play?.Write(w);
    }

    /// <summary>The play fields, copied out of the controller.</summary>
    private sealed record PlayState(
        int Level, string Title, List<int[]> Tubes, int Selected, bool Busy, int Pouring,
        int MoreTube, int Skin, int Undo, int History, string UndoText, bool Win, int Tutorial, int[] Queued,
        List<(int Source, int Target, string Step)> Pours)
    {
        public static PlayState? Capture(Engine engine, out string? error)
        {
            error = null;
            if (engine.Parts.Get<GameController>() is not { } gc) return null;
            try
            {
                var tubes = gc.ActiveTubes;
                return new PlayState(
                    engine.LevelInPlay,
                    gc.TxtLevel.Value,
                    tubes.Select(t => t.Waters.ToArray()).ToList(),
                    gc.From == null ? -1 : tubes.IndexOf(gc.From),
                    gc.IsBusy,
                    tubes.Count(t => t.Busy),
                    gc.MoreTube,
                    engine.ChosenTubeSkin,
                    gc.UndoCount.Value,
                    gc.PreviousState.Levels.Count,
                    gc.TxtUndo.Value,
                    gc.Win.ActiveInHierarchy,
                    Ui.UiDump.TutorialShown(engine),
                    gc.KeptTaps.ToArray(),
                    gc.Pours.Select(p => (tubes.IndexOf(p.Source), tubes.IndexOf(p.Target), p.StepName)).ToList());
            }
            catch (Exception e) when (e is NullReferenceException or InvalidOperationException)
            {
                error = $"{e.GetType().Name}: {e.Message}";
                return null;
            }
        }

        public void Write(Utf8JsonWriter w)
        {
            w.WriteNumber("play.level", Level);
            w.WriteString("play.title", Title);
            w.WriteStartArray("play.tubes");
            foreach (var tube in Tubes)
            {
                w.WriteStartArray();
                foreach (var c in tube) w.WriteNumberValue(c);
                w.WriteEndArray();
            }
            w.WriteEndArray();
            w.WriteNumber("play.selected", Selected);
            w.WriteBoolean("play.busy", Busy);
            w.WriteNumber("play.pouring", Pouring);
            w.WriteNumber("play.moreTube", MoreTube);
            w.WriteNumber("play.skin", Skin);
            w.WriteNumber("play.undo", Undo);
            w.WriteNumber("play.history", History);
            w.WriteString("play.undoText", UndoText);
            w.WriteBoolean("play.win", Win);
            w.WriteNumber("play.tutorial", Tutorial);
            w.WriteStartArray("play.queued");
            foreach (var q in Queued) w.WriteNumberValue(q);
            w.WriteEndArray();
            w.WriteStartArray("play.pours");
            foreach (var (source, target, step) in Pours)
            {
                w.WriteStartObject();
                w.WriteNumber("source", source);
                w.WriteNumber("target", target);
                w.WriteString("step", step);
                w.WriteEndObject();
            }
            w.WriteEndArray();
        }
    }
}
