-- The screens that the title screen offers as menu buttons, in order. Each entry names a module
-- under game/lua whose show(close) builds the screen and calls close() when the player leaves it.
-- One line a screen: add yours at the end.
return {
    { label = "About", module = "logic.screens.about" },
    { label = "Bag", module = "logic.screens.bag" },
    { label = "Animations", module = "logic.screens.animations" },
    { label = "Online", module = "logic.screens.online" },
    { label = "Map", module = "logic.screens.map" },
    { label = "Channel & web", module = "logic.screens.platform" },
    { label = "Shop", module = "logic.screens.shop" },
    { label = "Lottery", module = "logic.screens.lottery" },
    { label = "Settings form", module = "logic.screens.form" },
    { label = "Sound & language", module = "logic.screens.sound_lang" },
    { label = "Effects", module = "logic.screens.effects" },
}
