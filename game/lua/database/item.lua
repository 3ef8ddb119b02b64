-- Item table: shipped as a data file, not inside a bundle.
return {
    { id = 1, name = "Potion" },
    { id = 2, name = "Sword" },
}
