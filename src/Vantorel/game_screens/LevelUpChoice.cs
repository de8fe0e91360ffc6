namespace Vantorel.Game.Screens;

/// <summary>What a level-up opens: one of the four level-up popups, the reward's own award animation, or nothing.</summary>
public enum LevelUpChoice { None, PowerUpPopup, DiamondsPopup, BoosterPopup, NewBallsPopup, AwardAnimation }
