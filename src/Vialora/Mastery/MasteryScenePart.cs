using System.Numerics;
using System.Text.Json;
using Vialora.Platform.Ui;
using Vialora.Scenes;
using static Vialora.Scenes.SceneKit;
using Color = Vialora.Platform.Scene.Color;

namespace Vialora.Mastery;

/// <summary>The score on the win panel (stars against par, pours and par) and the dump's <c>par</c> and <c>stars</c>.</summary>
public sealed class MasteryScenePart : IScenePart
{
    public void Build(SceneContext scene)
    {
        var engine = scene.Engine;
        var res = engine.Resources;
        var praise = scene.Game?.Win.Find("Praise");
        var stars = new List<Image>();
        for (var i = 0; i < 3; i++)
            if (praise?.Find("Star" + i)?.GetComponent<Image>() is { } star) stars.Add(star);
        Text? score = null;
        if (praise != null)
        {
            // On the plate, under its lines, so it moves and scales with the praise.
            var line = Node("Score", praise, new Vector2(0, -150), new Vector2(820, 70));
            score = Label(line, "", 50, Color.FromHex(0xFFE9A8));
        }
        scene.Managers.AddComponent(new StarKeeper
        {
            Stars = [.. stars],
            Score = score,
            FilledStar = res.LoadPicture("UI/icon_star"),
            EmptyStar = res.LoadPicture("UI/icon_star_outline"),
        });
        engine.StateSections.Add(new StateSection(WriteState));
    }

    private static void WriteState(Utf8JsonWriter w)
    {
        var level = LevelAttempt.Level;
        if (level < 0) return;
        var par = Par.Of(level);
        w.WriteStartObject("par");
        w.WriteNumber("pours", par?.Pours ?? 0);
        w.WriteBoolean("proved", par?.Proved ?? false);
        // False while a generated level's search is still running (or when it found no solution).
        w.WriteBoolean("known", par != null);
        w.WriteEndObject();
        w.WriteStartObject("stars");
        w.WriteNumber("last", StarKeeper.LastStars);
        w.WriteNumber("best", LevelResults.BestStars(level));
        w.WriteEndObject();
    }
}
