namespace Vialora.Platform.Ui;

public enum FillMethod { None, Horizontal, Vertical, Radial360 }
