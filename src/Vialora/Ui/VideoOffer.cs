using System.Numerics;
using Vialora.Platform.Scene;
using Vialora.Platform.Tweening;
using Vialora.Platform.Ui;

namespace Vialora.Ui;

/// <summary>
/// The small card that asks before a rewarded video: yes runs what was handed in (the video), no just closes.
/// While it is up its backdrop takes every tap. Game clock for its pop-in. Main thread only.
/// </summary>
public sealed class VideoOffer : Component
{
    // Scene-set references.
    public Text Question = null!;
    public Transform Card = null!;
    public Button Yes = null!, No = null!;
    public SceneObject UndoIcon = null!, TubeIcon = null!;

    private Action? _onYes;

    public bool Shown => GameObject.ActiveSelf;

    /// <summary>The question on screen, for the dump and the tests.</summary>
    public string QuestionText => Question.Value;

    protected override void Awake()
    {
        Yes.OnClick.AddListener(Accept);
        No.OnClick.AddListener(Decline);
    }

    /// <summary>Asks <paramref name="question"/>; <paramref name="onYes"/> runs once, if the player accepts.</summary>
    public void Show(string question, bool forTube, Action onYes)
    {
        Question.Value = question;
        UndoIcon.SetActive(!forTube);
        TubeIcon.SetActive(forTube);
        _onYes = onYes;
        GameObject.SetActive(true);
        var tweens = GameObject.Engine.Tweens;
        tweens.Kill(Card);
        Card.LocalScale = new Vector3(0.8f, 0.8f, 1);
        tweens.Scale(Card, new Vector3(1, 1, 1), 0.25f).SetEase(Ease.OutBack);
    }

    public void Accept()
    {
        if (!Shown) return;
        var yes = _onYes;
        Close();
        yes?.Invoke();
    }

    public void Decline()
    {
        if (Shown) Close();
    }

    private void Close()
    {
        _onYes = null;
        GameObject.Engine.Tweens.Kill(Card);
        GameObject.SetActive(false);
    }
}
