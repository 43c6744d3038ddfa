Raroraz/SandVeil
