namespace KitchenFling.Game.Screens;

/// <summary>Handler of <see cref="LoadingPanel.OnLoadingFinished"/>; <paramref name="extended"/> tells which wait ended.</summary>
public delegate void LoadingFinishedHandler(bool extended);
