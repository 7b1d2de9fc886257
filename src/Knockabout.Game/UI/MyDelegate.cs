namespace Knockabout.Game.UI;

/// <summary>What the shops ask to happen when a rewarded video has been watched to the end.</summary>
public delegate void MyDelegate();
