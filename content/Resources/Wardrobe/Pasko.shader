Wardrobe/Pasko
