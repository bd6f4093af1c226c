// Tests run side by side: each builds its own engine, and an engine is a world of its own
// (clocks, scenes, input, log, preferences, the game's managers), so nothing one test does is seen by another.
