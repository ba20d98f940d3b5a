namespace Slipstream.Engine.UI;

public enum VerticalAlign { Top, Middle, Bottom }

/// <summary>Fixed number formats for labels (always the invariant culture).</summary>
public enum NumberFormat { F0, F1, F2, N0, D2 }

/// <summary>How a filled image shows its fill amount.</summary>
public enum FillMethod { None, Horizontal, Vertical, Radial }

/// <summary>The small set of icons the interface draws from primitives.</summary>
public enum UiIcon
{
    None, ArrowLeft, ArrowRight, ArrowUp, ArrowDown, Coin, FuelCan, Gear, Lock, Star, Pause, Play, Car, Trophy, Check,
}

public enum ToggleLook { CheckBox, Switch, Choice }

public enum UiAxis { Vertical, Horizontal }

/// <summary>Which characters an input field accepts.</summary>
public enum CharacterFilter { Any, Digits, Letters, LettersAndDigits, Name }
