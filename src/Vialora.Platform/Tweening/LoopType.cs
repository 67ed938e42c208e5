namespace Vialora.Platform.Tweening;

public enum LoopType { Restart, Yoyo }
