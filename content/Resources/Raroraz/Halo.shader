Raroraz/Halo
